using System.Numerics;

namespace Showroom.Engine.Ui;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
    /// <summary>The screen's own UI scale for its density (<see cref="CanvasScaler.DeviceScaleFactor"/>): text and controls keep their size on screens of any size.</summary>
    DeviceScale,
}

/// <summary>
/// Sets its canvas's scale factor: a constant factor, one that follows the screen size against a
/// reference resolution (blending width and height matching logarithmically by <see cref="MatchWidthOrHeight"/>),
/// or the screen's UI scale for its density (<see cref="DeviceScaleFactor"/>, which the app sets from its
/// density classes). A change takes effect at once: the canvas rectangle reflects it when the setter returns;
/// scalers that follow the device scale pick up a new one in the next UI step.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode _mode = ScaleMode.ConstantPixelSize;
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution = new(800, 600);
    private float _match;

    [Serialized] public ScaleMode UiScaleMode { get => _mode; set { _mode = value; Apply(); } }
    /// <summary>The factor used in constant-pixel-size mode.</summary>
    [Serialized] public float ScaleFactor { get => _scaleFactor; set { _scaleFactor = value; Apply(); } }
    [Serialized] public Vector2 ReferenceResolution { get => _referenceResolution; set { _referenceResolution = value; Apply(); } }
    /// <summary>0 matches the width, 1 the height.</summary>
    [Serialized] public float MatchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0f, 1f); Apply(); } }

    private int _w = -1, _h = -1;
    private int _deviceVersion = -1;
    private static float s_deviceScale = 1f;
    private static int s_deviceVersion;

    static CanvasScaler() => EngineStatics.RegisterReset(static () => { s_deviceScale = 1f; s_deviceVersion++; });

    /// <summary>
    /// Screen pixels per canvas unit for the screen's density, used by scalers in <see cref="ScaleMode.DeviceScale"/>
    /// (1 until the app sets it). Values that are not finite and above 0 are ignored.
    /// </summary>
    public static float DeviceScaleFactor
    {
        get => s_deviceScale;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value) || value == s_deviceScale) return;
            s_deviceScale = value;
            s_deviceVersion++;
        }
    }

    protected internal override void OnEnable() { UiSystem.scalers.Add(this); Apply(); }
    protected internal override void OnDisable() => UiSystem.scalers.Remove(this);

    internal void SyncScreen()
    {
        if (_mode == ScaleMode.ScaleWithScreenSize && (_w != Screen.Width || _h != Screen.Height)) Apply();
        else if (_mode == ScaleMode.DeviceScale && _deviceVersion != s_deviceVersion) Apply();
    }

    /// <summary>The factor this scaler gives for a screen size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_mode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        if (_mode == ScaleMode.DeviceScale) return s_deviceScale;
        if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / _referenceResolution.X);
        float lh = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * _match);
    }

    private void Apply()
    {
        if (!IsActiveAndEnabled) return;
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        _w = Screen.Width; _h = Screen.Height;
        _deviceVersion = s_deviceVersion;
        canvas.ScaleFactor = ComputeScaleFactor(_w, _h);
    }
}
