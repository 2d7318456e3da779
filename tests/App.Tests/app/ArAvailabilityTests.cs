using System.Numerics;
using AR.DevelopmentKit.UI;
using Showroom.App.Tests.ar;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.app;

/// <summary>
/// Every availability path in the shipped scenes: what the user sees in the 3D viewer and, started
/// straight in the AR scene, in the AR view, and whether the AR input stays blocked.
/// </summary>
public sealed class ArAvailabilityTests : ArStageTest
{
    public enum Path { Supported, Unsupported, InstallAccepted, InstallRefused, CameraDenied }

    private void Device(Path path) => _ar.Configure(new ArSimulationOptions
    {
        Availability = path switch
        {
            Path.Unsupported => ArAvailabilityMode.Unsupported,
            Path.InstallAccepted or Path.InstallRefused => ArAvailabilityMode.NeedsInstall,
            _ => ArAvailabilityMode.Supported,
        },
        InstallRefused = path == Path.InstallRefused,
        CameraPermissionDenied = path == Path.CameraDenied,
    });

    private Button? ArButton => EngineObject.FindFirstObjectByType<DemoCanvasHost>()!.Parts!.ToAr;
    private ArSessionStatusPanel Panel => EngineObject.FindFirstObjectByType<ArSessionStatusPanel>()!;
    private ArGuidanceOverlay Overlay => EngineObject.FindFirstObjectByType<ArGuidanceOverlay>()!;
    private IEnumerable<string> NoticesLogged => _logs.Messages(LogLevel.Info).Concat(_logs.Messages(LogLevel.Warning)).Where(m => m.StartsWith("Notice: ")).Select(m => m["Notice: ".Length..]);

    [Theory]
    [InlineData(Path.Supported, true, null)]
    [InlineData(Path.Unsupported, false, "AR is not available on this device, so there is no AR view.")]
    [InlineData(Path.InstallAccepted, true, "The AR services are installed: the AR view is ready.")]
    [InlineData(Path.InstallRefused, false, "The AR services are not installed, so there is no AR view. Restart to install them.")]
    [InlineData(Path.CameraDenied, true, null)] // the camera is asked for in the AR view only
    public void The_3D_viewer_offers_the_AR_view_only_where_AR_can_run_and_says_once_why_not(Path path, bool arButton, string? notice)
    {
        Device(path);
        _host.LoadScene("3D");
        _host.RunFor(3.5f);
        Assert.Equal(arButton, (bool)ArButton);
        var notices = NoticesLogged.ToList();
        if (notice is null) Assert.DoesNotContain(notices, n => n.Contains("AR"));
        else Assert.Contains(notice, notices);
        if (path == Path.InstallAccepted) Assert.Contains("Installing the AR services that the AR view needs...", notices);

        // a scene switch later: AR-only UI made after the check goes too, and the reason is not said again
        _host.LoadScene("3D");
        _host.RunFor(1f);
        Assert.Equal(arButton, (bool)ArButton);
        Assert.Equal(notices.Count, NoticesLogged.Count());
        if (!arButton)
        {
            // asking for the AR view anyway (Tab) says why again and stays in the viewer
            _host.PressKey(KeyCode.Tab);
            _host.Step(2);
            Assert.Equal("3D", _host.Runtime.Scenes.ActiveScene.Name);
            Assert.Equal(notices.Count + 1, NoticesLogged.Count());
        }
        else
        {
            _host.PressKey(KeyCode.Tab);
            _host.Step(2);
            Assert.Equal("AR", _host.Runtime.Scenes.ActiveScene.Name);
        }
    }

    [Theory]
    [InlineData(Path.Supported, "", false)]
    [InlineData(Path.Unsupported, "AR is not available on this device", true)]
    [InlineData(Path.InstallAccepted, "", false)]
    [InlineData(Path.InstallRefused, "AR is not available: the AR services are not installed", true)]
    [InlineData(Path.CameraDenied, "The AR view needs the camera", true)]
    public void Started_in_the_AR_view_the_user_is_told_what_happened_and_offered_the_3D_viewer(Path path, string title, bool blocked)
    {
        Device(path);
        var texts = new List<string>();
        CheckArAvailability.ArInfo += texts.Add;
        LoadAr();
        if (path is Path.InstallAccepted or Path.InstallRefused)
        {
            _host.RunFor(1.6f);
            Assert.Equal(ArUserStatus.Installing, Panel.Shown);
            Assert.Equal("Installing the AR services", Panel.TitleShown);
            Assert.True(Overlay.Suppressed);
        }
        _host.RunFor(5f);
        if (path is Path.InstallAccepted or Path.InstallRefused)
        {
            // one install request, one answer: the state changes the install causes start no second one
            Assert.Single(texts, t => t == "Supported, not installed, requesting installation");
            Assert.DoesNotContain("Supported, apk installing", texts);
            Assert.Equal(path == Path.InstallAccepted ? 0 : 1, texts.Count(t => t.StartsWith("AR services not installed")));
        }
        Assert.Equal(title, Panel.TitleShown);
        Assert.Equal(blocked, InputBlocker.Blocked);
        Assert.Equal(blocked, Overlay.Suppressed);
        if (!blocked)
        {
            Assert.True(Cursor.SceneObject.ActiveSelf); // the guidance went on: a plane was found
            Assert.Empty(_logs.Messages(LogLevel.Error));
            return;
        }
        // one message: no hint, no tracking banner beside it
        Assert.Equal(0f, Overlay.HintAlpha);
        Assert.Equal(0f, Overlay.BannerAlpha);
        Assert.Contains(path == Path.CameraDenied ? "Allow the camera" : "3D viewer", Panel.BodyShown);
        Assert.Equal(path == Path.CameraDenied, Panel.RetryButton!.SceneObject.ActiveInHierarchy);
        Assert.False(ArButton && path != Path.CameraDenied); // no AR button where AR cannot run

        if (path == Path.CameraDenied)
        {
            int prompts = Permission.RequestCount;
            ClickUi(Panel.RetryButton!);
            _host.RunFor(1f);
            Assert.Equal(prompts + 1, Permission.RequestCount); // asked again; still denied, so the message stays
            Assert.Equal(title, Panel.TitleShown);
        }
        // the way out: the 3D viewer, which does not repeat what the AR view said
        int said = NoticesLogged.Count();
        ClickUi(Panel.ToViewerButton!);
        _host.Step(3);
        Assert.Equal("3D", _host.Runtime.Scenes.ActiveScene.Name);
        _host.RunFor(1f);
        Assert.Equal(said, NoticesLogged.Count());
        Assert.Equal(path == Path.CameraDenied, (bool)ArButton);
    }

    [Fact]
    public void The_check_runs_once_per_run_and_reports_its_steps()
    {
        _ar.Configure(new ArSimulationOptions { Availability = ArAvailabilityMode.SlowCheck });
        var texts = new List<string>();
        CheckArAvailability.ArInfo += texts.Add;
        _host.LoadScene("3D");
        _host.RunFor(1.5f);
        // the first look found the check still running: two texts, and the answer follows the next state change
        Assert.Equal(new[] { "ARSession.state: CheckingAvailability", "Still Checking Availability..." }, texts);
        Assert.True(CheckArAvailability.shouldCheck);
        _host.RunFor(3f);
        Assert.Equal("Supported and installed", texts[^1]);
        Assert.False(CheckArAvailability.shouldCheck);
        Assert.Null(EngineObject.FindFirstObjectByType<ArSession>()); // its own session is gone
        int count = texts.Count;
        _host.LoadScene("AR");
        _host.RunFor(2f);
        Assert.Equal(count, texts.Count); // a later check does nothing
        Assert.True(EngineObject.FindFirstObjectByType<ArSession>()); // and the AR scene's session is the scene's
    }
}
