/*
 * Loads each JSON asset found on disk, then drives the shipped scenes with keys, clicks and input
 * scripts on the headless host that the base class builds. The file list is gathered without a
 * test instance, so it reads only the disk, and each path becomes one run of the load test. The
 * other tests follow the active scene's name, a class-level value, and step the host after input
 * until the expected scene is active. A run ends by checking that no error was logged in the load
 * test and the scene-switching test, since a scene can come up and still have logged one.
 */
using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.assets;

/// <summary>Every shipped scene and template loads without a problem, and the shipped scenes work together.</summary>
public sealed class ShippedAssetsTests : ShippedSceneTest
{

    /// <summary>
    /// Lists the files directly inside the three folders, not in folders below them, as paths
    /// relative to the asset root. A missing folder adds no rows, and the ordinal sort keeps the
    /// order within a folder the same under every culture.
    /// </summary>
    public static TheoryData<string> AssetFiles()
    {
        var data = new TheoryData<string>();
        var root = AssetPaths.DefaultRoot();
        foreach (var kind in new[] { "scenes", "templates", "animations" })
        {
            var dir = Path.Combine(root, kind);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(x => x, StringComparer.Ordinal))
                data.Add(Path.GetRelativePath(root, f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AssetFiles))]
    public void ShippedFileLoadsWithoutProblems(string relative)
    {
        var report = new LoadReport();
        if (relative.StartsWith("scenes", StringComparison.Ordinal))
        {
            // The runtime takes a scene by bare name, so scenes/AR.scene.json is loaded as AR. The
            // three frames let errors from the scene's first updates reach the log that is checked
            // below.
            string name = Path.GetFileName(relative).Replace(".scene.json", "");
            _host.Runtime.Scenes.LoadScene(name);
            _host.Step(3);
        }
        else
        {
            // Asset names keep their folder, use forward slashes and have no suffix:
            // templates\x.template.json becomes templates/x. Without the slash replacement a
            // Windows path would not match that form.
            string asset = relative.Replace('\\', '/').Replace(".template.json", "").Replace(".clip.json", "");
            Assert.NotNull(Assets.Load(asset, report));
        }
        Assert.Empty(report.Problems);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void StartSceneLeadsToThe3DViewerAndKeysAndButtonsSwitchScenes()
    {
        SettingsStore.Current.SetInt("AcceptGoogleAnalytics", 0); // answered on an earlier run: no consent popup over the buttons
        _host.LoadScene(_host.Runtime.Scenes.BuildList[0]);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "3D", 10));
        Assert.True(_logs.ContainsExact(LogLevel.Info, "Loaded Scene : 3D")); // the flow kept alive from the start scene saw the load

        // Each key is pressed only once the previous scene change has finished, because the same
        // Tab leads to AR from 3D and to 3D from AR.
        _host.PressKey(KeyCode.Tab);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "AR", 10));
        Assert.True(_logs.ContainsExact(LogLevel.Info, "Scene to load AR"));
        Assert.True(SingletonControllerInstanceIsArMode());
        _host.PressKey(KeyCode.Tab);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "3D", 10));
        Assert.False(SingletonControllerInstanceIsArMode());

        _host.PressKey(KeyCode.Alpha2);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "AR", 10));
        _host.PressKey(KeyCode.Escape);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "3D", 10));
        Assert.Single(EngineObject.FindObjectsByType<SceneManagerLoadLevel>()); // one flow, however often scenes were loaded

        var host = EngineObject.FindFirstObjectByType<DemoCanvasHost>()!;
        var button = host.Parts!.ToAr;
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle of the button:
        // (100, 40) and (180, 80) give (140, 60).
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(corners); // screen pixels on an overlay canvas
        var centre = (corners[0] + corners[2]) / 2;
        _host.Click(centre.X, centre.Y);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "AR", 10));
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void EscClosesTheHelpOverlayWithoutLeavingTheArScene()
    {
        _host.LoadScene("AR");
        _host.Step();
        _host.PressKey(KeyCode.F1);
        Assert.True(HelpOverlay.IsVisible);
        _host.PressKey(KeyCode.Escape);
        Assert.False(HelpOverlay.IsVisible);
        // These frames give a scene change time to show, had the Esc that closed the overlay also
        // been taken as "go back".
        _host.Step(3);
        Assert.Equal("AR", SceneManager.GetActiveScene().Name); // the same Esc did not go back
        _host.PressKey(KeyCode.Escape);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "3D", 10));
    }

    [Fact]
    public void The_help_overlay_closes_with_its_close_button()
    {
        _host.LoadScene("3D");
        _host.Step();
        // F1, then a click on the close button in the panel's top-right corner (window fractions, top left).
        _host.PlayScript(InputScript.Parse("""{"format": 1, "events": [{"frame": 0, "key": "F1"}]}""", "help.json", new LoadReport())!);
        _host.Step(3);
        Assert.True(HelpOverlay.IsVisible);
        // The path prefix tells this button from a "Close" elsewhere in the scene, and Single
        // fails the test if none or several match.
        var close = EngineObject.FindObjectsByType<Button>().Single(b => b.SceneObject.Name == "Close" && b.SceneObject.Path.StartsWith("Help Overlay"));
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)close.Transform).GetWorldCorners(c);
        // Corner heights grow upwards while script fractions count down from the top, hence the
        // subtraction. On a 1280 by 720 screen a centre at (1152, 648) gives 0.9 and 0.1.
        float fx = (c[0].X + c[2].X) / 2 / Screen.Width, fy = 1 - (c[0].Y + c[2].Y) / 2 / Screen.Height;
        Assert.InRange(fx, 0.5f, 1f); Assert.InRange(fy, 0f, 0.5f);              // in the top right
        // Invariant formatting keeps the decimal point a point; a culture's decimal comma would
        // split one coordinate into two array items. With the doubled dollar sign, single braces
        // are JSON text and double braces hold values.
        _host.PlayScript(InputScript.Parse(FormattableString.Invariant($$"""{"format": 1, "events": [{"frame": 0, "click": [{{fx:0.###}}, {{fy:0.###}}]}]}"""), "help.json", new LoadReport())!);
        _host.Step(6);
        Assert.False(HelpOverlay.IsVisible);
        Assert.Equal("3D", SceneManager.GetActiveScene().Name);
    }

    private static bool SingletonControllerInstanceIsArMode() =>
        Tavrin.SingletonControllerPackage.SingletonController.Instance<AR.DevelopmentKit.ArApp>().IsArModeActive;
}
