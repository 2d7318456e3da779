/*
 * Loads the 3D scene and drives the machine through its panel, by key, slider or button, then
 * reads the results from the generator's pools, the counter zone and the panel's readouts. Both
 * tests begin with LoadMachine, because the generator and drum are reached through static
 * instances that the loaded scene supplies. The first follows one start, adjust and stop cycle.
 * The second takes a snapshot after three simulated minutes and compares it with the state after
 * ten, so anything that keeps growing shows up as a difference.
 */
using System.Numerics;
using Showroom.App.Tests.assets;
using Showroom.Engine;
using Showroom.Engine.Particles;
using Showroom.Engine.Physics;
using Showroom.Engine.Tweening;
using Xunit;

namespace Showroom.App.Tests.simulation;

/// <summary>The machine as it ships in the 3D scene: its panel, its road and its figures.</summary>
public sealed class ShippedMachineTests : ShippedSceneTest
{
    /// <summary>
    /// The screen size is set before the scene loads, so the panel starts out on a 1280 x 720
    /// screen. A missing panel throws here with a clear message instead of failing later on a null.
    /// </summary>
    private MachinePanelHost LoadMachine()
    {
        _host.Input.ScreenWidth = 1280; _host.Input.ScreenHeight = 720;
        _host.LoadScene("3D");
        _host.RunFor(1f);
        return EngineObject.FindFirstObjectByType<MachinePanelHost>() ?? throw new InvalidOperationException("no machine panel in the 3D scene");
    }

    /// <summary>
    /// The pools list idle objects as well, so only those active in the hierarchy count as pieces
    /// on the road.
    /// </summary>
    private static IEnumerable<SceneObject> Pieces(InitalGenerator g) =>
        new[] { g.pooledBigChunks!, g.pooledSmallChunks!, g.pooledVerySmallChunks! }.SelectMany(p => p.pooledObjects!).Where(o => o.ActiveInHierarchy);

    [Fact]
    public void SpaceStartsTheMachineAndTwentySecondsLaterPiecesRideTheConveyorAndTheFiguresCount()
    {
        var panel = LoadMachine();
        var p = panel.Parts!;
        Assert.Equal(PartsList.MachineParts, p.PartsList.Rows.Select(r => r.Part));
        Assert.Equal("02  Drum 1", p.PartsList.Rows[1].Label.Value);
        Assert.Equal("Start", p.StartStopLabel.Value);
        _host.PressKey(KeyCode.Space);
        Assert.True(panel.Control!.isRunning);
        Assert.Equal("Stop", p.StartStopLabel.Value);
        Assert.Equal("Running", p.Status.Value);

        _host.RunFor(20f);
        var g = InitalGenerator.Instance!;
        var belt = EngineObject.FindObjectsByType<AssemblyLineMachinePart>().Single(b => b.SceneObject.Name == "Belt");
        var beltBounds = belt.GetComponent<Collider>()!.Bounds;
        // Extents are half sizes, so this moves the top of the box up by 0.3 (and the bottom down
        // by as much). Pieces lying on the belt have their centres above its collider and would
        // otherwise be missed.
        beltBounds.Extents += new Vector3(0, 0.3f, 0);
        Assert.Contains(Pieces(g), o => beltBounds.Contains(o.Transform.Position));
        var zone = EngineObject.FindFirstObjectByType<Zone_SchlonzCounter>()!;
        Assert.True(zone.count > 0);
        var readout = panel.Readout!;
        Assert.True(readout.FeedPerMinute > 30f && readout.FirstZonePerMinute > 0f, $"feed {readout.FeedPerMinute}, zone {readout.FirstZonePerMinute}");
        Assert.Matches(@"^\d+ /min$", p.FeedValue.Value);
        Assert.Equal(1f, TurningTubeMachinePart.Instance!.ActiveFactor);
        Assert.True(EngineObject.FindFirstObjectByType<EmittersMachinePart>()!.SceneObject.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.ParticleCount) > 0);

        // [ and ] step the speed slider, which sets the generator's rate.
        _host.PressKey(KeyCode.RightBracket);
        // One step is 0.1: the rate goes from 1.0 to 1.1, and two steps back give 0.9.
        Assert.Equal(1.1f, g.objectsPerSecond, 3);
        _host.PressKey(KeyCode.LeftBracket); _host.PressKey(KeyCode.LeftBracket);
        Assert.Equal(0.9f, g.objectsPerSecond, 3);
        Assert.Equal("0.9 /s", p.SliderValue.Value);

        // The button stops it like Space does, through the same click guard.
        _host.RunFor(1f);
        // The first click stops the machine. If the second were accepted it would start again, and
        // both the running flag and the label below would show it.
        p.StartStop.OnClick.Invoke();
        p.StartStop.OnClick.Invoke(); // inside the guard: ignored, and the button stays in step
        Assert.False(panel.Control.isRunning);
        Assert.Equal("Start", p.StartStopLabel.Value);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void TenMinutesOfFullProductionLoseAndLeakNothing()
    {
        var panel = LoadMachine();
        panel.Parts!.Slider.Value = 1.5f;
        panel.StartOrStop();
        // At 30 frames a second the ten minutes take 18,000 frames.
        _host.FrameSeconds = 1f / 30f;
        var g = InitalGenerator.Instance!;
        var pools = new[] { g.pooledBigChunks!, g.pooledSmallChunks!, g.pooledVerySmallChunks!, g.pooledEmitter! };
        // Copied into an array before any production, since a lazy query would read the later
        // counts when compared.
        int[] sizes = pools.Select(p => p.pooledObjects!.Count).ToArray();

        // Three minutes let the pools grow to what a steady flow needs; everything after that is
        // measured against this point.
        _host.RunFor(180f);
        int objects = CountObjects();
        int[] afterThree = pools.Select(p => p.pooledObjects!.Count).ToArray();
        int fed = g.ProducedCount;
        _host.RunFor(420f);

        // 1.5 x 600 s = 900 pieces, with 5 either way for the start and frame rounding.
        Assert.InRange(g.ProducedCount, 895, 905);                 // 1.5 per second over ten minutes
        Assert.Equal(afterThree, pools.Select(p => p.pooledObjects!.Count).ToArray()); // no growth once running
        // Only the big and small pools are held near their starting sizes; the other two may grow
        // during the first three minutes but not afterwards.
        Assert.True(afterThree[0] <= sizes[0] + 2 && afterThree[1] <= sizes[1] + 5, "big or small pool kept growing");
        Assert.Equal(objects, CountObjects());                   // no object made or lost
        Assert.InRange(pools[0].ActiveCount, 1, 15);               // a steady flow, not a pile-up
        Assert.InRange(pools[1].ActiveCount, 1, 90);
        Assert.True(Tween.RunningCount < 20, $"{Tween.RunningCount} tweens");
        var zone = EngineObject.FindFirstObjectByType<Zone_SchlonzCounter>()!;
        // About 270 pieces are fed by minute three and 630 after it, so the zone's total has to
        // pass roughly 1260.
        Assert.True(zone.count > (g.ProducedCount - fed) * 2, "pieces stop reaching the end");
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Walks down from every root without looking at the active flag of a child, so taking a pooled
    /// child into use or returning it does not change the number. Only creating or destroying
    /// objects does.
    /// </summary>
    private int CountObjects()
    {
        int n = 0;
        foreach (var root in _host.Runtime.Scenes.ActiveScene.GetRootObjects()) n += Count(root.Transform);
        return n;
        static int Count(Transform t) { int c = 1; for (int i = 0; i < t.ChildCount; i++) c += Count(t.GetChild(i)); return c; }
    }
}
