/*
 * Runs the 3D hall in a real window and checks its workers by comparing pictures taken with and
 * without their figures. Points in the world are projected to the screen, and a clear colour
 * change there between the two pictures proves that the figure is what is drawn at that place. The
 * worker with the strongest change is then clicked, and its log line, animation state, hand height
 * and forearm pixels are checked before it must walk on. Time is frozen around each pair of
 * pictures, so nothing but the figures' visibility should differ.
 */
using System.Numerics;
using Showroom.App;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Animation;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Workers;

/// <summary>The workers of the 3D hall in a real window: each figure is drawn where its agent walks, and a click makes one wave.</summary>
[Collection("window")]
public class WorkersScreenshotTests
{
    private const int Width = 1280, Height = 720;

    [Fact]
    public void EachWorkerIsDrawnAtItsAgentsPlaceAndAClickedWorkerWaves()
    {
        Assert.Null(VirtualScreen.Ensure());
        string assets = RenderHarness.AssetsRoot;
        AppStatics.ResetForTests();
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        // Seeded before the scene loads, so that random choices drawn from RandomUtil repeat from
        // run to run.
        RandomUtil.InitState(5);
        var window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, VSync = false, Msaa = true, Title = "workers test" });
        using var host = new HeadlessHost(assets, o => { o.Headless = false; o.ExtraSystems.Add(window); });
        host.Input.ScreenWidth = Width; host.Input.ScreenHeight = Height; host.Input.Dpi = 96;
        host.FrameSeconds = 1f / 30f;
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Info; // the tap's line is an info line, whatever an earlier run set
        using var logs = Log.Capture();
        window.Open();
        var renderer = SceneRenderer.Attach(window, Path.Combine(assets, "shaders"));
        var ui = UiPass.Register(window, assets);
        try
        {
            host.LoadScene("3D");
            host.RunFor(7f);
            var cam = Camera.Main!;
            var workers = EngineObject.FindObjectsByType<NPC_Controller>();
            Assert.Equal(3, workers.Count);

            // the same still frame twice, with and without the figures: where an agent stands, its figure changes the picture
            Time.TimeScale = 0f;
            var shown = Shoot(host, window, "workers-shown.png");
            // Only the mesh renderers are switched off; the agents keep their places, so the
            // points projected below hold for both pictures.
            SetFiguresVisible(workers, false);
            var hidden = Shoot(host, window, "workers-hidden.png");
            SetFiguresVisible(workers, true);
            Time.TimeScale = 1f;
            int drawn = 0;
            NPC_Controller? clear = null;
            float clearest = 0f;
            foreach (var w in workers)
            {
                // Two probe points per worker: 1.15 above the agent's position should hit the
                // body, 2.6 above it should be clear of the helmet.
                var torso = cam.WorldToScreenPoint(w.Transform.Position + new Vector3(0, 1.15f, 0));
                var above = cam.WorldToScreenPoint(w.Transform.Position + new Vector3(0, 2.6f, 0));
                if (torso.Z <= 0 || torso.X < 400 || torso.X > Width - 10 || torso.Y < 10 || torso.Y > Height - 90) continue; // off screen or under the panel
                // Sums the change of the three channels: (60, 50, 40) against (40, 35, 30) gives
                // 20 + 15 + 10 = 45, which passes the limit of 40 and counts as drawn.
                float d = Difference(shown.Average(torso.X, torso.Y, 2), hidden.Average(torso.X, torso.Y, 2));
                if (d < 40f) continue; // behind the machine
                drawn++;
                Assert.True(Difference(shown.Average(above.X, above.Y, 2), hidden.Average(above.X, above.Y, 2)) < 6f, $"{w.Name}: something is drawn above its head");
                if (d > clearest) { clearest = d; clear = w; }
            }
            Assert.True(drawn >= 2, $"only {drawn} of the workers are drawn where their agents stand");

            // a click on the clearest one: it stops and waves, its right hand above its helmet
            var target = clear!;
            // No frame has run since the pictures, so the worker still stands where its torso was
            // seen, with nothing in front of it at that point.
            var at = cam.WorldToScreenPoint(target.Transform.Position + new Vector3(0, 1.15f, 0));
            host.Click(at.X, at.Y);
            Assert.Contains("TouchDown! DüDüDüDü Dü Düüüü Düüü!", logs.Messages(LogLevel.Info));
            Assert.False(target.IsWalking);
            host.RunFor(2.2f);
            var anim = target.GetComponent<Animator>()!;
            // The wave may still be blending in after 2.2 s, so the state counts as reached when
            // it is current or next.
            Assert.True(anim.GetCurrentStateName(0) == "Walk_InCircle" || anim.GetNextAnimatorStateInfo(0).IsName("Walk_InCircle"), anim.DescribeState());
            var hand = target.Transform.Find("Hips/Spine/Chest/ShoulderR/ElbowR/HandR")!;
            var head = target.Transform.Find("Hips/Spine/Chest/Neck/Head")!;
            Assert.True(hand.Position.Y > head.Position.Y + 0.1f, $"the hand is at {hand.Position.Y:F2} m, the head at {head.Position.Y:F2} m");
            Time.TimeScale = 0f;
            var waving = Shoot(host, window, "workers-wave.png");
            // The figure stays hidden from here on; the remaining checks read the walking state
            // and the log, not the picture.
            SetFiguresVisible(new List<NPC_Controller> { target }, false);
            var without = Shoot(host, window, "workers-wave-hidden.png");
            Time.TimeScale = 1f;
            // Halfway between the hand and its parent, the elbow, lies the middle of the forearm.
            var forearm = (hand.Position + hand.Parent!.Position) / 2;
            var fa = cam.WorldToScreenPoint(forearm);
            Assert.True(Difference(waving.Average(fa.X, fa.Y, 1), without.Average(fa.X, fa.Y, 1)) > 30f, "the raised forearm is not drawn");

            host.RunFor(3f); // the wave ends and the worker walks on
            Assert.True(target.IsWalking);
            Assert.Empty(logs.Messages(LogLevel.Error));
        }
        finally
        {
            // Log level and time scale are static and outlive this test. A check that fails while
            // time is frozen would otherwise leave later tests standing still. The two drawing
            // passes go before the window they were attached to.
            Log.MinimumLevel = level;
            Time.TimeScale = 1f;
            ui.Dispose();
            renderer.Dispose();
            window.Dispose();
            AppStatics.ResetForTests();
        }
    }

    private static void SetFiguresVisible(List<NPC_Controller> workers, bool visible)
    {
        foreach (var w in workers)
            foreach (var r in w.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = visible;
    }

    private static Shot Shoot(HeadlessHost host, DesktopWindow window, string name)
    {
        // A changed renderer shows only once a new frame is drawn; at time scale 0 this step
        // redraws the scene without moving the workers.
        host.Step(1);
        string path = Path.Combine(RenderHarness.OutDir, name);
        Assert.True(window.SaveScreenshot(path));
        return Shot.FromFile(path);
    }

    private static float Difference((float r, float g, float b) a, (float r, float g, float b) b) =>
        MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
}
