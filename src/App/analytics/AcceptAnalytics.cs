/*
 * Carries the answer from the popup's two buttons to the settings store and, on acceptance, to the
 * linked singleton, whose setter starts the client.
 */
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>The consent popup: Accept stores the answer and starts analytics, Decline stores the answer; both close the popup.</summary>
public class AcceptAnalytics : Behaviour
{
    /// <summary>The consent singleton, set by it when it shows the popup.</summary>
    public InitMetricsWithAnalytics? InitMetricsWithAnalytics { get; set; }

    public Button? acceptButton;
    public Button? declineButton;

    /// <summary>
    /// Kept in fields so that OnDestroy removes the same delegates that OnCreate added.
    /// </summary>
    private Action? _accept, _decline;

    protected override void OnCreate()
    {
        _accept ??= Accept;
        _decline ??= Decline;
        if (acceptButton) acceptButton!.OnClick.AddListener(_accept);
        if (declineButton) declineButton!.OnClick.AddListener(_decline);
    }

    protected override void OnDestroy()
    {
        if (acceptButton && _accept is not null) acceptButton!.OnClick.RemoveListener(_accept);
        if (declineButton && _decline is not null) declineButton!.OnClick.RemoveListener(_decline);
    }

    private void Accept()
    {
        // Stored before the link is tested, so the answer outlives a missing link: the singleton
        // reads 1 at the next start.
        Store(1);
        if (InitMetricsWithAnalytics) InitMetricsWithAnalytics!.AllowAnalytics = true;
        else Log.Error($"Analytics: the consent popup '{SceneObject.Name}' is not linked to InitMetricsWithAnalytics; the answer is stored and takes effect at the next start");
        Hide();
    }

    private void Decline()
    {
        // AllowAnalytics is not set, so changeAnalytics is not raised; the stored 0 settles the
        // question, as the singleton asks only while the key is absent.
        Store(0);
        Hide();
    }

    private static void Store(int answer)
    {
        var settings = SettingsStore.Current;
        settings.SetInt(InitMetricsWithAnalytics.AcceptGoogleAnalyticsKeyName, answer);
        settings.Save();
    }

    private void Hide() => SceneObject.SetActive(false);
}
