using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ui;

namespace AR.DevelopmentKit.UI;

/// <summary>
/// The popup that removes every placed module: shown once the first module stands, hidden when all are
/// reset or the last one was removed. With <see cref="stayVisible"/> it stays on screen, but presses
/// only act while it is logically shown. The panel and the flags are class-level.
/// </summary>
public class UiModelResetPopup : Behaviour
{
    public SpawnModelTapToPlace? spawnModelTapToPlace;
    private static UiPanelStruct _panelStruct;
    [NotSerialized] public Button? button;
    public bool stayVisible;
    private static bool stayVisibleStatic;
    private static bool visible;

    private static readonly Action s_show = Show, s_hide = Hide;
    private Action? _clicked;

    /// <summary>The popup is logically shown (presses act).</summary>
    public static bool Visible => visible;

    internal static void ResetStatics() { _panelStruct = default; stayVisibleStatic = false; visible = false; }

    protected override void OnCreate()
    {
        stayVisibleStatic = stayVisible;
        visible = true;
        _panelStruct = new UiPanelStruct(SceneObject);
        button = GetComponent<Button>();
        _clicked ??= Clicked;
        if (button) button!.OnClick.AddListener(_clicked);
        VisualModelHolder.firstModuleSpawned += s_show;
        VisualModelHolder.resetAllModules += s_hide;
        VisualModelHolder.hideReset += s_hide;
    }

    protected override void OnStart() => Hide();

    public static void Hide()
    {
        visible = false;
        if (!stayVisibleStatic) _panelStruct.Hide();
    }

    public static void Show()
    {
        visible = true;
        _panelStruct.Show();
    }

    private void Clicked()
    {
        if (!visible) return;
        if (spawnModelTapToPlace) spawnModelTapToPlace!.Reset();
    }

    protected override void OnDestroy()
    {
        if (button && _clicked is not null) button!.OnClick.RemoveListener(_clicked);
        VisualModelHolder.firstModuleSpawned -= s_show;
        VisualModelHolder.resetAllModules -= s_hide;
        VisualModelHolder.hideReset -= s_hide;
    }
}
