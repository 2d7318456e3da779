using System.Numerics;
using Showroom.Engine;

/// <summary>A further turning drum or tube: turns about one local axis with the ramp value directly.</summary>
public class TurningExtraTubeMachinePart : AbstractMovingMachinePart
{
    public float rotationSpeed = 25f;
    public int axisToRotate;
    public Vector3 defaultRotation;
    public Vector3 animatedRotation;

    protected override void OnStart() => defaultRotation = animatedRotation = Transform.LocalEulerAngles;

    protected override void OnPhysicsStep() => TubeTurning.Turn(Transform, ref animatedRotation, axisToRotate, rotationSpeed * ActiveFactor);

    public float GetCurrentRotationValue() => ActiveFactor;
}
