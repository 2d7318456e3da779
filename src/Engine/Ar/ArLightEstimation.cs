using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ar;

/// <summary>
/// Lights the AR content like the room: put it on a light of the AR scene. Every camera frame's light
/// estimate sets the light's intensity (brightness x <see cref="intensityAtFullBrightness"/>) and colour,
/// and scales the scene's ambient light the same way, so dimming the room dims the placed model too.
/// The ambient light the scene had is put back when the component is disabled.
/// </summary>
public sealed class ArLightEstimation : Behaviour
{
    /// <summary>The AR camera's manager; the main camera's when empty.</summary>
    public ArCameraManager? cameraManager;
    /// <summary>Light intensity at brightness 1 (a bright room).</summary>
    public float intensityAtFullBrightness = 2.2f;
    /// <summary>Ambient intensity at brightness 1.</summary>
    public float ambientAtFullBrightness = 0.6f;
    /// <summary>Whether the light takes the colour of the room's light.</summary>
    public bool followColor = true;

    private Light? _light;
    private ArCameraManager? _subscribed;
    private Action<ArCameraFrameEventArgs>? _onFrame;
    private float _ambientBefore;
    private bool _ambientSaved;

    /// <summary>Brightness and colour of the last frame applied (for tests and diagnostics); brightness -1 before the first.</summary>
    public float AppliedBrightness { get; private set; } = -1f;
    public Color AppliedColor { get; private set; }

    protected internal override void OnEnable()
    {
        _light = GetComponent<Light>();
        if (!_light) Log.Warning($"AR light estimation: '{SceneObject.Path}' has no Light; only the ambient light follows the room");
        _ambientBefore = RenderSettings.AmbientIntensity;
        _ambientSaved = true;
        Subscribe();
    }

    protected internal override void OnStart() => Subscribe();

    protected internal override void OnDisable()
    {
        if (_subscribed && _onFrame is not null) _subscribed!.FrameReceived -= _onFrame;
        _subscribed = null;
        if (_ambientSaved) RenderSettings.AmbientIntensity = _ambientBefore;
        _ambientSaved = false;
    }

    /// <summary>The camera may be created after this light; the subscription is tried again at start.</summary>
    private void Subscribe()
    {
        if (_subscribed) return;
        var manager = cameraManager;
        if (!manager) { var cam = Camera.Main; manager = cam ? cam!.GetComponent<ArCameraManager>() : null; }
        if (!manager) return;
        _onFrame ??= Apply;
        manager!.FrameReceived += _onFrame;
        _subscribed = manager;
    }

    private void Apply(ArCameraFrameEventArgs frame)
    {
        float b = Math.Clamp(frame.AverageBrightness, 0f, 1f);
        if (_light)
        {
            _light!.Intensity = b * intensityAtFullBrightness;
            if (followColor) _light.Color = frame.LightColor;
        }
        RenderSettings.AmbientIntensity = b * ambientAtFullBrightness;
        AppliedBrightness = b;
        AppliedColor = frame.LightColor;
    }
}
