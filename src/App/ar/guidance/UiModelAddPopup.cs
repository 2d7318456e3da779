using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ui;

namespace AR.DevelopmentKit.UI;

/// <summary>
/// The popup that offers the next machine module once one was placed: pressing it prepares that module
/// under the placement cursor (the next tap on a plane places it) and hides the popup. Shown when the
/// model holder has a next module ready, hidden when all modules are reset. The panel is class-level:
/// it belongs to the popup created last.
/// </summary>
public class UiModelAddPopup : Behaviour
{
    public SpawnModelTapToPlace? spawnModelTapToPlace;
    private static UiPanelStruct _panelStruct;
    [NotSerialized] public Button? button;

    private static readonly Action s_show = Show, s_hide = Hide;
    private Action? _clicked;

    internal static void ResetStatics() => _panelStruct = default;

    protected override void OnCreate()
    {
        _panelStruct = new UiPanelStruct(SceneObject);
        button = GetComponent<Button>();
        _clicked ??= Clicked;
        if (button) button!.OnClick.AddListener(_clicked);
        VisualModelHolder.nextModuleReady += s_show;
        VisualModelHolder.resetAllModules += s_hide;
    }

    protected override void OnStart() => Hide();

    public static void Show() => _panelStruct.Show();
    public static void Hide() => _panelStruct.Hide();

    private void Clicked()
    {
        // Hidden before the module is prepared: a second press cannot prepare another.
        Hide();
        if (spawnModelTapToPlace) spawnModelTapToPlace!.ReadyToSpawn();
    }

    protected override void OnDestroy()
    {
        if (button && _clicked is not null) button!.OnClick.RemoveListener(_clicked);
        VisualModelHolder.nextModuleReady -= s_show;
        VisualModelHolder.resetAllModules -= s_hide;
    }
}
