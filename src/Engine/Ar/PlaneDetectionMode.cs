namespace Showroom.Engine.Ar;

/// <summary>Which planes a plane manager looks for.</summary>
[Flags]
public enum PlaneDetectionMode { None = 0, Horizontal = 1, Vertical = 2 }
