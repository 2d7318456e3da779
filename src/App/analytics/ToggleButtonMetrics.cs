using Showroom.Engine;
using Showroom.Engine.Ui;
using Tavrin.SingletonControllerPackage;

/// <summary>
/// The consent switch: shows <see cref="activeGo"/> while usage statistics are allowed and
/// <see cref="inactiveGo"/> while they are not; a click gives or withdraws consent. It follows consent
/// changes made elsewhere (the popup) through <see cref="InitMetricsWithAnalytics.changeAnalytics"/>.
/// </summary>
public class ToggleButtonMetrics : Behaviour
{
    public SceneObject? activeGo;
    public SceneObject? inactiveGo;
    public Button? button;
    public bool isActive;
    internal InitMetricsWithAnalytics? InitMetricsWithAnalytics;

    private Action? _toggle;
    private Action<bool>? _buttonIsActive;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        _toggle ??= Toggle;
        _buttonIsActive ??= ButtonIsActive;
        if (button) button!.OnClick.AddListener(_toggle);
        else Log.Warning($"Analytics: ToggleButtonMetrics on '{SceneObject.Name}' finds no Button on its object");
        InitMetricsWithAnalytics.changeAnalytics += _buttonIsActive;
    }

    protected override void OnStart()
    {
        InitMetricsWithAnalytics = SingletonController.Instance<InitMetricsWithAnalytics>();
        ButtonIsActive(InitMetricsWithAnalytics!.AllowAnalytics);
    }

    private void ButtonIsActive(bool active)
    {
        isActive = active;
        if (activeGo) activeGo!.SetActive(active);
        if (inactiveGo) inactiveGo!.SetActive(!active);
    }

    private void Toggle()
    {
        ButtonIsActive(!isActive);
        if (!InitMetricsWithAnalytics) InitMetricsWithAnalytics = SingletonController.Instance<InitMetricsWithAnalytics>();
        InitMetricsWithAnalytics!.AllowAnalytics = isActive;
    }

    protected override void OnDestroy()
    {
        if (button && _toggle is not null) button!.OnClick.RemoveListener(_toggle);
        if (_buttonIsActive is not null) InitMetricsWithAnalytics.changeAnalytics -= _buttonIsActive;
    }
}
