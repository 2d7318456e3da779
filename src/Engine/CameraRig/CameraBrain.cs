using Showroom.Engine.Rendering;

namespace Showroom.Engine.CameraRig;

/// <summary>
/// Sits on the real (main) camera and shows the rig's live camera: every frame, in the late phase before
/// the behaviours' late update, it picks the live camera among the active virtual cameras, blends to a new
/// one over <see cref="DefaultBlendTime"/> real seconds with an ease in and out (or cuts when the new one
/// asks for it), keeps the result out of <see cref="KeepOutVolumes"/> and above the floor, and writes the
/// pose to its object and the field of view to its <see cref="Camera"/>. A new live camera in the middle of
/// a blend blends on from where the picture is, without a jump.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private Camera? _camera;
    private CameraState _from, _output;
    private bool _hasOutput;
    private float _blendElapsed, _blendDuration;
    private CameraBlendStyle _blendStyle;
    private System.Numerics.Vector3 _writtenPosition;
    private System.Numerics.Quaternion _writtenRotation;

    [Serialized] public CameraBlendStyle DefaultBlendStyle { get; set; } = CameraBlendStyle.EaseInOut;
    /// <summary>Real seconds of a default blend.</summary>
    [Serialized] public float DefaultBlendTime { get; set; } = 1.2f;
    /// <summary>World boxes the camera never enters (the machine).</summary>
    [Serialized] public List<Bounds> KeepOutVolumes { get; set; } = new();
    [Serialized] public bool KeepAboveFloor { get; set; } = true;
    [Serialized] public float FloorHeight { get; set; }
    /// <summary>
    /// The free area (width and height in screen heights) the lenses of this scene's cameras are chosen for,
    /// when panels cover edges of the screen (<see cref="ViewFraming.ReferenceSize"/>).
    /// </summary>
    [Serialized] public System.Numerics.Vector2 FramingReference { get => ViewFraming.ReferenceSize; set => ViewFraming.ReferenceSize = value; }
    /// <summary>Clearance kept from the keep-out boxes and the floor, in metres.</summary>
    [Serialized] public float KeepOutMargin { get; set; } = 0.35f;

    /// <summary>The camera shown now (the target of a running blend), or null.</summary>
    public VirtualCameraBase? LiveCamera { get; private set; }
    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;
    /// <summary>Blend progress 0..1 before easing (1 when no blend runs).</summary>
    public float BlendProgress => _blendDuration > 0f ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 1f;
    /// <summary>Length in seconds of the blend that runs or ran last (0 after a cut).</summary>
    public float BlendDuration => _blendDuration;
    /// <summary>The pose written in the last update.</summary>
    public CameraState Output => _output;

    /// <summary>Raised in the rig update when another camera becomes live (new camera, previous camera or null).</summary>
    public event Action<VirtualCameraBase, VirtualCameraBase?>? LiveCameraChanged;

    protected internal override void OnEnable() => CameraRigSystem.Active?.Register(this);
    protected internal override void OnDisable() => CameraRigSystem.Active?.Unregister(this);

    /// <summary>The next update jumps to the live camera instead of blending.</summary>
    public void CutToLive() { _blendDuration = 0f; _blendElapsed = 0f; _hasOutput = false; }

    internal void RigUpdate(float deltaTime, VirtualCameraBase? best)
    {
        if (best is null) return;
        if (!ReferenceEquals(best, LiveCamera))
        {
            var previous = LiveCamera;
            LiveCamera = best;
            StartBlend(best);
            LiveCameraChanged?.Invoke(best, previous);
        }
        var target = best.State;
        CameraState s;
        if (IsBlending)
        {
            _blendElapsed += deltaTime;
            s = _blendElapsed >= _blendDuration ? target : CameraBlender.Blend(_from, target, CameraBlender.Ease(_blendStyle, _blendElapsed / _blendDuration));
        }
        else s = target;
        CameraBlender.KeepOut(ref s, KeepOutVolumes, KeepAboveFloor, FloorHeight, KeepOutMargin);
        // Write only when the pose changed or someone else moved the camera since (a follower), so a camera
        // at rest does not count as moved every frame.
        var t = Transform;
        bool changed = !_hasOutput || s.Position != _output.Position || s.Rotation != _output.Rotation
            || t.Position != _writtenPosition || t.Rotation != _writtenRotation;
        _output = s;
        _hasOutput = true;
        if (changed)
        {
            t.SetPositionAndRotation(s.Position, s.Rotation);
            _writtenPosition = t.Position; _writtenRotation = t.Rotation;
        }
        if (_camera is null || _camera.IsDestroyed) _camera = SceneObject.GetComponent<Camera>();
        if (_camera is not null && s.FieldOfView > 0f) _camera.FieldOfView = s.FieldOfView;
    }

    private void StartBlend(VirtualCameraBase to)
    {
        var hint = to.BlendIn ?? new CameraBlendHint();
        var style = hint.Style == CameraBlendStyle.Default ? DefaultBlendStyle : hint.Style;
        float time = hint.Time >= 0f ? hint.Time : DefaultBlendTime;
        if (!_hasOutput || style == CameraBlendStyle.Cut || style == CameraBlendStyle.Default || !(time > 0f))
        {
            _blendDuration = 0f; _blendElapsed = 0f;
            return;
        }
        _from = _output; // from the picture as it is now, also in the middle of a blend
        _blendStyle = style;
        _blendDuration = time;
        _blendElapsed = 0f;
    }
}
