using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The app's usage events in one place, so their names stay consistent (lower-case words joined by
/// underscores, as the analytics service expects): the components are added to the controls they report on.
/// Nothing is sent without the user's consent; the components check that themselves.
/// </summary>
public static class UsageEvents
{
    /// <summary>A top-bar scene button: <c>scene_open</c> with <c>scene_name</c> = the scene ("3D", "AR").</summary>
    public static ButtonMetricsEvent OnSceneButton(Button button, string scene) => OnButton(button, "scene_open", "scene_name", scene);

    /// <summary>A feature-view button: <c>view_open</c> with <c>view_name</c> = the view ("Main", "Flexibility"...).</summary>
    public static ButtonMetricsEvent OnViewButton(Button button, string view) => OnButton(button, "view_open", "view_name", view);

    /// <summary>The top-bar Media button: <c>media_open</c> with <c>media_place</c> = "gallery".</summary>
    public static ButtonMetricsEvent OnMediaButton(Button button) => OnButton(button, "media_open", "media_place", "gallery");

    /// <summary>
    /// The machine's start/stop control: <c>machine_run</c> with <c>machine_state</c> = "started" or "stopped".
    /// It reports the machine's state changes (call the returned action with the new state), not the clicks,
    /// so a click the machine ignores sends nothing and the reported state is always the real one.
    /// </summary>
    public static Action<bool> OnMachineToggle(SceneObject control)
    {
        var started = Add(control, "machine_run", "machine_state", "started");
        var stopped = Add(control, "machine_run", "machine_state", "stopped");
        return running =>
        {
            var e = running ? started : stopped;
            if (e) e.LogMetricsAnalyticsEvent();
        };
    }

    private static ButtonMetricsEvent OnButton(Button button, string eventName, string parameterName, string value)
    {
        var e = button.SceneObject.AddComponent<ButtonMetricsEvent>();
        e.eventName = eventName; e.parameterName = parameterName; e.parameterValue = value;
        return e;
    }

    private static LogMetricsEvent Add(SceneObject o, string eventName, string parameterName, string value)
    {
        var e = o.AddComponent<LogMetricsEvent>();
        e.eventName = eventName; e.parameterName = parameterName; e.parameterValue = value;
        return e;
    }
}
