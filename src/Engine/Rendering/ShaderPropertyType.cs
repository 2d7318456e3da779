using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>The kind of value a shader property holds.</summary>
public enum ShaderPropertyType { Color, Float, Vector, Texture }
