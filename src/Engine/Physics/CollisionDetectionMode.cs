namespace Showroom.Engine.Physics;

/// <summary>
/// How hard a body tries not to pass through others. The continuous modes turn on swept collision for
/// the body while it moves fast enough to cross its own size within one step; slow bodies stay discrete,
/// because sweeping every resting chunk costs several times the step.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
