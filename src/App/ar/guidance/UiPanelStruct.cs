using Showroom.Engine;
using Showroom.Engine.Ui;

namespace AR.DevelopmentKit.Core;

/// <summary>
/// Shows and hides a popup by switching its canvas and graphic raycaster, so its scene object stays
/// active. A panel whose object has been destroyed since (its scene unloaded) does nothing.
/// </summary>
public struct UiPanelStruct : IVisualMethods
{
    public readonly bool initialized;
    public Canvas? canvas;
    public bool hasRaycaster;
    public GraphicRaycaster? raycaster;

    public UiPanelStruct(SceneObject targetGo)
    {
        canvas = targetGo.GetComponent<Canvas>();
        raycaster = targetGo.GetComponent<GraphicRaycaster>();
        hasRaycaster = raycaster;
        initialized = true;
    }

    /// <summary>False when built from an object; otherwise warns and returns true.</summary>
    public readonly bool NotInitialized()
    {
        if (initialized) return false;
        Log.Warning("Struct -UiPanelStruct- is not initialized");
        return true;
    }

    public readonly void Show() => Set(true);
    public readonly void Hide() => Set(false);

    private readonly void Set(bool on)
    {
        if (NotInitialized()) return;
        if (canvas) canvas!.Enabled = on;
        if (hasRaycaster && raycaster) raycaster!.Enabled = on;
    }
}
