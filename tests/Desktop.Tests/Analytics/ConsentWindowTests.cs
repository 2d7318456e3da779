using Showroom.Engine;
using Showroom.Engine.Analytics;
using Showroom.Engine.Tests.Analytics;
using Xunit;

namespace Showroom.Desktop.Tests.Analytics;

/// <summary>
/// The real program in a real window on a first launch, driven by an input script, with the analytics
/// configuration given through the environment and a loopback collection endpoint listening throughout.
/// </summary>
[Collection("window")]
public class ConsentWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("showroom-consent-window-");
    private readonly CollectServer _server = new();

    public ConsentWindowTests()
    {
        Showroom.App.AppStatics.ResetForTests();
        SettingsStore.UseFolder(_dir.FullName); // a first launch: nothing answered yet
        Environment.SetEnvironmentVariable(AnalyticsConfiguration.MeasurementIdVariable, _server.MeasurementId);
        Environment.SetEnvironmentVariable(AnalyticsConfiguration.ApiSecretVariable, _server.ApiSecret);
        Environment.SetEnvironmentVariable(AnalyticsConfiguration.EndpointVariable, _server.Endpoint);
        _server.Start();
    }

    public void Dispose()
    {
        foreach (var v in new[] { AnalyticsConfiguration.MeasurementIdVariable, AnalyticsConfiguration.ApiSecretVariable, AnalyticsConfiguration.EndpointVariable })
            Environment.SetEnvironmentVariable(v, null);
        _server.Dispose();
        SettingsStore.Current = SettingsStore.Open(SettingsStore.DefaultPath);
        Showroom.App.AppStatics.ResetForTests();
        _dir.Delete(true);
    }

    private int RunScript(Program.ProgramRun run, string events)
    {
        string script = Path.Combine(_dir.FullName, "session.input.json");
        File.WriteAllText(script, "{\"format\": 1, \"events\": [" + events + "]}");
        return run.Run("--input-script", script, "--log-level", "warning");
    }

    private int StoredConsent => SettingsStore.Open(Path.Combine(_dir.FullName, SettingsStore.FileName)).GetInt("AcceptGoogleAnalytics", -1);

    [Fact]
    public void Agreeing_in_the_popup_sends_the_scene_button_clicks_as_valid_collection_requests()
    {
        Assert.Null(VirtualScreen.Ensure());
        string popupShot = Path.Combine(_dir.FullName, "popup.png"), privacyShot = Path.Combine(_dir.FullName, "privacy.png");
        using var run = new Program.ProgramRun();
        // Accept is right of the middle below the text; "AR view" is at the top right; F1 shows the Privacy switch.
        int code = RunScript(run, $$"""
            {"time": 0.8, "screenshot": "{{popupShot}}"}, {"time": 1.0, "click": [0.666, 0.674]},
            {"time": 1.6, "click": [0.917, 0.047]}, {"time": 2.8, "key": "F1"}, {"time": 3.2, "screenshot": "{{privacyShot}}"},
            {"time": 5.5, "quit": true}
            """);
        Assert.Equal(0, code);
        Assert.Equal(1, StoredConsent);
        Assert.True(_server.WaitForEvents(1, 5000));
        Assert.Empty(_server.Problems);
        var e = Assert.Single(_server.Events);
        Assert.Equal(("scene_open", "AR"), (e.Name, e.Params["scene_name"].GetString()));
        Assert.True(new FileInfo(popupShot).Length > 1000 && new FileInfo(privacyShot).Length > 1000);
        CopyForInspection(popupShot, privacyShot);
    }

    [Fact]
    public void Declining_in_the_popup_sends_nothing_at_all_during_a_session()
    {
        Assert.Null(VirtualScreen.Ensure());
        using var run = new Program.ProgramRun();
        int code = RunScript(run, """
            {"time": 1.0, "click": [0.498, 0.674]}, {"time": 1.5, "click": [0.917, 0.047]}, {"time": 2.5, "click": [0.6, 0.7]},
            {"time": 3.0, "key": "Tab"}, {"time": 3.5, "click": [0.917, 0.047]}, {"time": 4.5, "quit": true}
            """);
        Assert.Equal(0, code);
        Assert.Equal(0, StoredConsent);
        Thread.Sleep(300);
        Assert.Empty(_server.Requests);
        Assert.Empty(_server.Problems);
        Assert.False(SettingsStore.Open(Path.Combine(_dir.FullName, SettingsStore.FileName)).HasKey(AnalyticsClient.ClientIdKey));
        Assert.False(File.Exists(Path.Combine(run.StateFolder, "analytics-queue.json")));
    }

    /// <summary>Keeps the pictures when SHOWROOM_KEEP_SHOTS names a folder (to look at them by hand).</summary>
    private static void CopyForInspection(params string[] files)
    {
        var keep = Environment.GetEnvironmentVariable("SHOWROOM_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var f in files) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
    }
}
