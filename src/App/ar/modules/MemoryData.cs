using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ar;

/// <summary>Memory of the last placement-point result: its screen depth, whether the AR ray hit, the hit, the pose and the screen size it was made for.</summary>
public struct MemoryData
{
    /// <summary>Screen-space depth of the last placement pose; -1 when unknown.</summary>
    public float zDepth;
    public bool wasArRaycast;
    public ArRaycastHit hit;
    public Pose hitPose;
    public Vector2 screenRes;
}
