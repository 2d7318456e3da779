using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>One property a shader declares, with its default value.</summary>
public readonly record struct ShaderProperty(string Name, int Id, ShaderPropertyType Type, Vector4 Default);
