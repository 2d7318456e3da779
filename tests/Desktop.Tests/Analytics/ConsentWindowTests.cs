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
        return run.Run("--input-script", script);
    }

    private int StoredConsent => SettingsStore.Open(Path.Combine(_dir.FullName, SettingsStore.FileName)).GetInt("AcceptGoogleAnalytics", -1);

    [Fact]
    public void Nothing_is_sent_after_No_in_the_popup_and_the_Privacy_switch_later_gives_consent()
    {
        Assert.Null(VirtualScreen.Ensure());
        string popupShot = Path.Combine(_dir.FullName, "popup.png"), privacyShot = Path.Combine(_dir.FullName, "privacy.png");
        using var run = new Program.ProgramRun();
        Showroom.App.AppStatics.ResetForTests(); // the window run starts as a fresh launch would
        // The help panel hangs from near the top; the Privacy row sits under its header (canvas units = pixels at 1280x720).
        float switchY = (Showroom.Engine.Ui.HelpOverlay.TopMargin + Showroom.Engine.Ui.HelpOverlay.HeaderHeight + PrivacySetting.Height / 2) / 720;
        string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        // One window run (each opening of a window costs seconds): "No" in the popup, a tour through both
        // scenes, then consent with the Privacy switch in the help (F1) and one more scene button.
        // "No" is left of the middle under the text, "AR view" at the top right, the switch right of the Privacy row.
        int code = RunScript(run, $$"""
            {"time": 0.8, "screenshot": "{{popupShot}}"}, {"time": 1.0, "click": [0.498, 0.674]},
            {"time": 1.5, "click": [0.917, 0.047]}, {"time": 2.5, "click": [0.6, 0.7]}, {"time": 3.0, "key": "Tab"},
            {"time": 3.6, "key": "F1"}, {"time": 4.0, "click": [0.7, {{F(switchY)}}]}, {"time": 4.3, "screenshot": "{{privacyShot}}"},
            {"time": 4.6, "key": "Escape"}, {"time": 5.0, "click": [0.917, 0.047]},
            {"time": 8.0, "quit": true}
            """);
        CopyForInspection(popupShot, privacyShot);
        Assert.Equal(0, code);
        Assert.Equal(1, StoredConsent);
        Assert.True(_server.WaitForEvents(1, 5000), "nothing arrived; the run's log:\n" + File.ReadAllText(Path.Combine(run.StateFolder, "showroom.log")));
        Thread.Sleep(300);
        Assert.Empty(_server.Problems); // query with the id and the secret, a valid body
        // Only the click after consent: the same button pressed while declined sent nothing.
        var e = Assert.Single(_server.Events);
        Assert.Equal(("scene_open", "AR"), (e.Name, e.Params["scene_name"].GetString()));
        Assert.True(new FileInfo(popupShot).Length > 1000 && new FileInfo(privacyShot).Length > 1000);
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
