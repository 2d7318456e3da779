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
    /// <summary>
    /// Where the aim point appears (0..1 from the bottom left; the centre by default): on the screen, or within
    /// the free area when panels cover edges of it (<see cref="ViewFraming"/>).
    /// </summary>
    [Serialized] public System.Numerics.Vector2 ScreenPosition { get; set; } = new(0.5f, 0.5f);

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

    /// <summary>The field of view shown: <see cref="FieldOfView"/> fitted to the free area of the screen (<see cref="ViewFraming"/>).</summary>
    public float FramedFieldOfView => ViewFraming.Lens(FieldOfView);

    /// <summary>
    /// The rotation that shows <paramref name="target"/> from <paramref name="position"/> at
    /// <see cref="ScreenPosition"/> (for the screen's aspect, the free area and the framed field of view).
    /// </summary>
    protected System.Numerics.Quaternion Aim(System.Numerics.Vector3 position, System.Numerics.Vector3 target, System.Numerics.Quaternion fallback)
    {
        var d = target - position;
        if (d.LengthSquared() < 1e-10f) return fallback;
        var sp = ViewFraming.ToScreenFraction(ScreenPosition);
        if (sp == new System.Numerics.Vector2(0.5f, 0.5f)) return QuaternionUtil.LookRotation(d, System.Numerics.Vector3.UnitY);
        float tanV = MathF.Tan(Math.Clamp(FramedFieldOfView, 1f, 170f) * 0.5f * MathUtil.Deg2Rad);
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
        // Where the aim point should lie in the camera's own space, as a horizontal and a vertical angle.
        float lx = (sp.X - 0.5f) * 2f * tanV * aspect, ly = (sp.Y - 0.5f) * 2f * tanV;
        float wantH = MathF.Atan2(lx, 1f), wantV = MathF.Atan2(ly, MathF.Sqrt(lx * lx + 1f));
        // Turn and tilt (never roll) until it does: a few rounds settle it well below a pixel.
        var dir = System.Numerics.Vector3.Normalize(d);
        float yaw = (MathF.Atan2(dir.X, dir.Z) - wantH) * MathUtil.Rad2Deg;
        float pitch = (-MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) + wantV) * MathUtil.Rad2Deg;
        var r = QuaternionUtil.Euler(pitch, yaw, 0f);
        for (int i = 0; i < 6; i++)
        {
            var c = System.Numerics.Vector3.Transform(dir, System.Numerics.Quaternion.Inverse(r));
            float h = MathF.Atan2(c.X, c.Z), v = MathF.Atan2(c.Y, MathF.Sqrt(c.X * c.X + c.Z * c.Z));
            if (MathF.Abs(h - wantH) < 1e-5f && MathF.Abs(v - wantV) < 1e-5f) break;
            yaw += (h - wantH) * MathUtil.Rad2Deg;
            pitch -= (v - wantV) * MathUtil.Rad2Deg;
            r = QuaternionUtil.Euler(pitch, yaw, 0f);
        }
        return r;
    }

    /// <summary>Advances the camera by <paramref name="deltaTime"/> real seconds and returns where it wants the real camera.</summary>
    protected abstract CameraState Compute(float deltaTime);
}
