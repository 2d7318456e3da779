using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Sits on the scene's main canvas and sizes the UI for the screen's pixel density: it reads the screen's
/// DPI, picks the density class from <see cref="checkThis"/>, sets the canvas scale factor of the class and
/// decides whether the device counts as mobile by its physical diagonal. A new class raises
/// <see cref="FoundNewState"/>, a new mobile status <see cref="MobileDeviceState"/>.
/// <para>
/// The evaluation runs when the component is created and on <see cref="CalculateDPI"/>. On the desktop the
/// window can change size (and move to a screen of another density), as a phone turns: such a change calls
/// <see cref="CalculateDPI"/> at the next frame. The class's scale factor is also handed to every other
/// canvas of the app that follows the device scale, so all of them share one density.
/// </para>
/// </summary>
public class ScaleScreenWithDPI : Singleton<ScaleScreenWithDPI>
{
    /// <summary>The density classes in ascending <c>dpi</c>.</summary>
    public TargetDPIAndScale[] checkThis = System.Array.Empty<TargetDPIAndScale>();
    /// <summary>The screen DPI, truncated towards zero.</summary>
    public int currentDPI;
    public RectTransform? attachedRT;
    public CanvasScaler? attachedCS;
    /// <summary>Authoring-tool test settings; no step of the running app reads them.</summary>
    public bool overrideInEditor;
    public int overridedDPI;
    public bool overrideIsMobile;
    /// <summary>The current class's index in <see cref="checkThis"/>; -1 below every class.</summary>
    public int indexCurrentDPI = -1;
    /// <summary>Raised when <see cref="indexCurrentDPI"/> changes.</summary>
    public Action? FoundNewState;
    /// <summary>Raised with the new value when <see cref="isMobileDevice"/> changes.</summary>
    public Action<bool>? MobileDeviceState;
    /// <summary>The canvas rectangle's width and height after scaling.</summary>
    public Vector2 workingResolution;
    /// <summary>The physical screen diagonal in inches.</summary>
    public float diagonalSize;
    /// <summary>The largest diagonal (inches) that counts as mobile.</summary>
    public float maxDiagonalScreen = 14.0f;
    public bool isMobileDevice;
    /// <summary>Whether the app runs on a desktop computer (not a phone or tablet, played or real).</summary>
    public bool isDesktopPC;
    /// <summary>The screen size in pixels when the component was created.</summary>
    public Vector2 startResolution;

    private int _evaluatedWidth, _evaluatedHeight;
    private float _evaluatedDpi;

    /// <summary>The scale factor of the current class (1 below every class).</summary>
    public float CurrentScale => indexCurrentDPI >= 0 && indexCurrentDPI < checkThis.Length && checkThis[indexCurrentDPI] is { } c ? c.scale : 1.0f;

    protected override void OnCreate()
    {
        startResolution = new Vector2(Screen.Width, Screen.Height);
        attachedCS = GetComponent<CanvasScaler>();
        attachedRT = Transform as RectTransform;
        // The density sets this canvas's factor, not the screen size.
        if (attachedCS) attachedCS!.UiScaleMode = ScaleMode.ConstantPixelSize;
        // Nothing in the app's own code sets this flag on a phone build; on the desktop it tells the two apart.
        isDesktopPC = !Application.IsMobilePlatform;
        CalculateDPI();
    }

    /// <summary>Reads the screen DPI again and evaluates the class and the mobile status.</summary>
    public void CalculateDPI()
    {
        currentDPI = (int)Screen.Dpi;
        SetDPI(currentDPI);
    }

    protected override void OnUpdate()
    {
        if (Screen.Width != _evaluatedWidth || Screen.Height != _evaluatedHeight || Screen.Dpi != _evaluatedDpi) CalculateDPI();
    }

    private void SetDPI(int dpi)
    {
        _evaluatedWidth = Screen.Width; _evaluatedHeight = Screen.Height; _evaluatedDpi = Screen.Dpi;
        float w = Screen.Width, h = Screen.Height;
        diagonalSize = currentDPI == 0 ? float.PositiveInfinity : MathF.Sqrt(w * w + h * h) / currentDPI;
        bool mobile = diagonalSize <= maxDiagonalScreen;
        if (mobile != isMobileDevice)
        {
            isMobileDevice = mobile;
            MobileDeviceState?.Invoke(mobile);
        }
        int i = SearchIndex(dpi);
        float scale = i >= 0 && checkThis[i] is { } c ? c.scale : 1.0f;
        if (attachedCS) attachedCS!.ScaleFactor = scale;
        CanvasScaler.DeviceScaleFactor = scale;
        if (i != indexCurrentDPI)
        {
            indexCurrentDPI = i;
            FoundNewState?.Invoke();
        }
        if (attachedRT) workingResolution = new Vector2(attachedRT!.Rect.Width, attachedRT.Rect.Height);
    }

    /// <summary>The density class of a DPI value: the last class whose <c>dpi</c> is at most the value, or -1.</summary>
    public int SearchIndex(int dpi)
    {
        int found = -1;
        for (int i = 0; i < checkThis.Length; i++)
            if (checkThis[i] is { } c && c.dpi <= dpi) found = i;
        return found;
    }
}
