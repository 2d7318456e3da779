using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>Sends the configured event whenever the button on its own object is clicked.</summary>
public class ButtonMetricsEvent : LogMetricsEvent
{
    public Button? button;

    private Action? _onClick;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        if (!button)
        {
            Log.Warning($"Analytics: {GetType().Name} on '{SceneObject.Name}' finds no Button on its object and sends nothing");
            return;
        }
        // Bound through the overridable method, so a subclass's override is what a click runs.
        _onClick ??= LogMetricsAnalyticsEvent;
        button!.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (button && _onClick is not null) button!.OnClick.RemoveListener(_onClick);
    }
}
