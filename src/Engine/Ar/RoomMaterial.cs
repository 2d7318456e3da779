namespace Showroom.Engine.Ar;

/// <summary>
/// The look of a room surface: its colour, an optional texture name (resolved by the renderer under
/// assets/textures), and how many visual features (corners, grain, print) it shows per square metre.
/// Surfaces without features cannot be tracked or turned into planes.
/// </summary>
public readonly record struct RoomMaterial(Color Color, string? Texture, float FeatureDensity);
