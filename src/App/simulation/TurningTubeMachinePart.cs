using System.Numerics;
using Showroom.App;
using Showroom.Engine;

/// <summary>
/// The machine's main turning drum: it turns about one local axis at <see cref="rotationSpeed"/> x activity
/// in the physics step. Its activity on the way down follows <see cref="animEndCurve"/> applied to the ramp
/// value, so its stop has a shape of its own. The counting zones drain with its activity.
/// </summary>
public class TurningTubeMachinePart : AbstractMovingMachinePart
{
    private static TurningTubeMachinePart? s_instance;

    public float rotationSpeed = 25f;
    public AnimationCurve animEndCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public int axisToRotate;
    public Vector3 defaultRotation;
    public Vector3 animatedRotation;

    static TurningTubeMachinePart() => AppStatics.AddGenericReset(static () => s_instance = null);

    /// <summary>The one turning drum; a warning and null when none lives.</summary>
    public static TurningTubeMachinePart? Instance
    {
        get
        {
            if (!s_instance)
            {
                Log.Warning("No TurningTubeMachinePart Instance found");
                return null;
            }
            return s_instance;
        }
    }

    /// <summary>The drum without the warning (for read-outs that only look).</summary>
    internal static TurningTubeMachinePart? Current => s_instance ? s_instance : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        s_instance = this;
    }

    protected override void OnStart() => defaultRotation = animatedRotation = Transform.LocalEulerAngles;

    protected override void OnPhysicsStep() => TubeTurning.Turn(Transform, ref animatedRotation, axisToRotate, rotationSpeed * ActiveFactor);

    public override void DecLineSpeed(float newValue) => ActiveFactor = animEndCurve is null ? newValue : animEndCurve.Evaluate(newValue);

    public float GetCurrentRotationValue() => ActiveFactor;
}
