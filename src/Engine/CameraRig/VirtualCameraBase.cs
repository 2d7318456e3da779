namespace Showroom.Engine.CameraRig;

/// <summary>
/// A camera of the rig: it does not draw, it says where the real camera should be. It takes part while
/// its object is active and it is enabled; the brain on the main camera shows the active one with the
/// highest <see cref="Priority"/> (the one activated last among equals) and blends between them. The rig
/// updates active cameras in the late phase of the frame, on real time, so they keep working while the
/// simulation is paused.
/// </summary>
public abstract class VirtualCameraBase : Behaviour
{
    /// <summary>Among the active cameras the highest priority is shown; ties go to the one activated last.</summary>
    [Serialized] public int Priority { get; set; } = 10;
    /// <summary>Vertical field of view in degrees.</summary>
    [Serialized] public float FieldOfView { get; set; } = 40f;
    /// <summary>How this camera is blended in when it becomes live.</summary>
    [Serialized] public CameraBlendHint BlendIn { get; set; } = new();

    internal long activationStamp;
    private bool _placed;

    /// <summary>The pose computed in the last rig update (or by <see cref="UpdateNow"/>).</summary>
    public CameraState State { get; private set; }

    /// <summary>Whether a brain shows this camera now (alone or as the target of a blend).</summary>
    public bool IsLive => CameraRigSystem.Active?.IsLive(this) ?? false;

    protected internal override void OnEnable() => CameraRigSystem.Active?.Register(this);
    protected internal override void OnDisable() => CameraRigSystem.Active?.Unregister(this);

    /// <summary>One rig update (late phase, real seconds): moves the camera by its inputs and computes <see cref="State"/>.</summary>
    internal void Tick(float deltaTime)
    {
        var s = Compute(deltaTime);
        var before = State;
        State = s;
        // Only a real change moves the object (its transform version tells watchers something moved).
        if (!_placed || s.Position != before.Position || s.Rotation != before.Rotation)
        {
            Transform.SetPositionAndRotation(s.Position, s.Rotation);
            _placed = true;
        }
    }

    /// <summary>Computes the pose now without advancing inputs or glides (for code that needs it before the next frame).</summary>
    public CameraState UpdateNow() { Tick(0f); return State; }

    /// <summary>Advances the camera by <paramref name="deltaTime"/> real seconds and returns where it wants the real camera.</summary>
    protected abstract CameraState Compute(float deltaTime);
}
