namespace Showroom.Engine.Ar;

/// <summary>
/// Sits on the AR camera (the main camera). The AR update writes the tracked device pose to this
/// object's transform and raises <see cref="FrameReceived"/> once per frame while the session runs,
/// the camera permission is granted and this component is enabled.
/// </summary>
public sealed class ArCameraManager : Behaviour
{
    public event Action<ArCameraFrameEventArgs>? FrameReceived;

    protected internal override void OnCreate()
    {
        if (SceneObject.Tag == "Untagged") SceneObject.Tag = "MainCamera";
    }

    private IArProjection? _previous;
    private CameraProjection? _installed;

    protected internal override void OnEnable()
    {
        var sys = ArSystem.Current;
        if (sys is null) return;
        sys.Register(this);
        var cam = GetComponent<Rendering.Camera>();
        if (cam && _installed is null)
        {
            _previous = sys.Projection;
            _installed = new CameraProjection(cam!);
            sys.Projection = _installed;
        }
    }

    protected internal override void OnDisable()
    {
        var sys = ArSystem.Current;
        if (sys is null) return;
        sys.Unregister(this);
        if (_installed is not null)
        {
            // Only hand the lens back if nobody replaced ours in the meantime.
            if (ReferenceEquals(sys.Projection, _installed)) sys.Projection = _previous ?? new DeviceCameraProjection();
            _installed = null;
            _previous = null;
        }
    }

    internal void RaiseFrame(in ArCameraFrameEventArgs args)
    {
        try { FrameReceived?.Invoke(args); }
        catch (Exception e) { Log.Error($"AR: FrameReceived handler threw {e.GetType().Name}: {e.Message}"); }
    }
}
