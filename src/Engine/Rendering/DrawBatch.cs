using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// A run of consecutive items drawn in one call: same mesh, sub-mesh and material, and no overrides other
/// than a base colour, which travels per instance (instanced when Count > 1).
/// </summary>
public readonly record struct DrawBatch(int Start, int Count);
