namespace Showroom.Engine.Physics;

/// <summary>Whether a body's drawn pose is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last step.</summary>
    None,
    /// <summary>The transform shows a pose blended between the last two steps, by the time left in the step accumulator.</summary>
    Interpolate,
}
