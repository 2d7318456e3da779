namespace Showroom.Engine.Ar;

/// <summary>The texts the AR guidance shows: six tracking reasons and two instruction captions.</summary>
public enum ArGuidanceText { Init, Motion, Light, Features, Unsupported, None, MoveDevice, TapToPlace }
