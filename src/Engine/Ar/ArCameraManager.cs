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

    protected internal override void OnEnable() => ArSystem.Current?.Register(this);
    protected internal override void OnDisable() => ArSystem.Current?.Unregister(this);

    internal void RaiseFrame(in ArCameraFrameEventArgs args)
    {
        try { FrameReceived?.Invoke(args); }
        catch (Exception e) { Log.Error($"AR: FrameReceived handler threw {e.GetType().Name}: {e.Message}"); }
    }
}
