using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Ar;

/// <summary>
/// Room mode and the room-fit check in a real window, driven by the shipped script on the shipped corner
/// path (as `--scene AR --ar-path assets/rooms/living-room-corner.path.json --input-script
/// assets/scripts/ar-room-mode.input.json` runs it), on a steady clock: the drum unit placed in front of the
/// west wall, room mode on, the floor and two walls marked, the corner lines drawn and the machine warning
/// that it stands too close to the wall.
/// </summary>
[Collection("window")]
public class ArRoomModeWindowTests
{
    private sealed record Step(string Name, Shot Picture, bool Selecting, int Planes, string CardTitle, float CardAlpha, string Reticle,
        List<(Vector3 a, Vector3 b)> Lines, ModuleFit? Fit, bool Warning, string Panel, Rect ModuleOnScreen);

    [Fact]
    public void The_shipped_script_marks_the_floor_and_two_walls_and_the_machine_by_the_wall_warns()
    {
        using var rig = new ArWindowRig("AR room mode");
        var steps = new List<Step>();
        rig.PlayOnTour("ar-room-mode.input.json", Path.Combine(RenderHarness.OutDir, "ar-room-mode"), 1f / 30f,
            (name, file) => steps.Add(Record(name, file)), maxFrames: 700, pathName: "living-room-corner.path.json");
        Assert.Equal(new[] { "room-1-mode-on", "room-2-wall-marked", "room-3-corner", "room-4-fit" }, steps.Select(s => s.Name));

        // 1: room mode on: marking, the card says what to do, the ring names the floor under it
        var on = steps[0];
        Assert.True(on.Selecting);
        Assert.Equal(RoomModeHost.SelectTitle, on.CardTitle);
        Assert.True(on.CardAlpha > 0.5f);
        Assert.Equal("Tap: mark this floor", on.Reticle);
        // 2: the floor and the west wall marked: one line along the foot of the wall, the figure already measured
        var wall = steps[1];
        Assert.Equal(2, wall.Planes);
        Assert.Equal("Tap: unmark this wall", wall.Reticle);
        var foot = Assert.Single(wall.Lines);
        Assert.InRange(foot.a.X, -3.05f, -2.95f);
        Assert.Equal(RoomFitState.TooClose, wall.Fit!.Value.State);
        // 3: the north wall too, grown into the corner: three lines, the upright one in the corner
        var corner = steps[2];
        Assert.Equal(3, corner.Planes);
        Assert.Equal(3, corner.Lines.Count);
        Assert.All(corner.Lines, l => Assert.True(Vector3.Distance(l.a, l.b) > 0.5f, $"a line of {Vector3.Distance(l.a, l.b)} m"));
        Assert.Contains(corner.Lines, l => MathF.Abs(l.b.Y - l.a.Y) > 1.5f && MathF.Abs(l.a.X + 3f) < 0.1f && MathF.Abs(l.a.Z - 2.5f) < 0.1f);
        // 4: marking over, the card gone: the machine stands too close to the west wall and says so
        var fit = steps[3];
        Assert.False(fit.Selecting);
        Assert.True(fit.CardAlpha < 0.01f);
        Assert.Equal(RoomFitState.TooClose, fit.Fit!.Value.State);
        Assert.InRange(fit.Fit.Value.Distance, 0.05f, 0.6f);
        Assert.True(fit.Warning);
        Assert.StartsWith("Drum unit \u26A0 ", fit.Panel);
        Assert.EndsWith("to the wall \u00B7 needs 0.80 m", fit.Panel);
        Assert.True(Share(fit.Picture, fit.ModuleOnScreen, Orange) > 0.05, "the machine shows no warning glow");
        Assert.True(fit.Lines.Count(l => LineVisible(fit.Picture, l)) >= 2, "the corner lines are not drawn");
        Assert.Empty(rig.Logs.Messages(LogLevel.Error));

        Step Record(string name, string file)
        {
            var host = EngineObject.FindFirstObjectByType<RoomModeHost>()!;
            var check = EngineObject.FindFirstObjectByType<RoomFitController>()!;
            var module = VisualModelHolder.GetCurrentSpawnData!;
            ModuleFit? result = check.TryGetFit(module, out var f) ? f : null;
            var lines = new List<(Vector3, Vector3)>();
            foreach (var e in PlaneIntersectionController.Intersections)
            {
                var l = e.GetComponent<IntersectionLine>()!;
                lines.Add((l.Start, l.End));
            }
            var look = module.ModuleTransform.SceneObject.GetComponent<ArModuleVisual>();
            return new Step(name, ArWindowRig.Decode(file), ToggleRoomModeSelectPlanes.PlanesAreSelectable, PlaneIntersectionController.PlaneCount,
                host.CardTitle, host.CardAlpha, host.ReticleLabel, lines, result, look && look!.Warning, check.PanelText(module), OnScreen(module));
        }
    }

    private static Rect OnScreen(ArModuleData module)
    {
        var cam = Camera.Main!;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        var t = module.ModuleTransform;
        foreach (var local in new[] { new Vector3(-1f, 0.1f, 0f), new Vector3(1f, 0.1f, 0f), new Vector3(-0.9f, 1.5f, 0f), new Vector3(0.9f, 1.5f, 0f), new Vector3(0f, 0.9f, 0.5f), new Vector3(0f, 0.9f, -0.5f) })
        {
            var s = cam.WorldToScreenPoint(t.TransformPoint(local));
            min = Vector2.Min(min, new Vector2(s.X, s.Y)); max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return Rect.MinMax(Vector2.Max(min, Vector2.Zero), Vector2.Min(max, new Vector2(ArWindowRig.Width - 1, ArWindowRig.Height - 1)));
    }

    private static bool Orange((int r, int g, int b) c) => c.r > 190 && c.g > 70 && c.g < 190 && c.b < 110 && c.r > c.g + 50;
    private static bool Yellow((int r, int g, int b) c) => c.r > 190 && c.g > 160 && c.b < 120;

    private static double Share(Shot shot, Rect r, Func<(int r, int g, int b), bool> kind)
    {
        int hit = 0, n = 0;
        for (float y = r.Min.Y; y < r.Max.Y; y += 3)
            for (float x = r.Min.X; x < r.Max.X; x += 3)
            {
                if (kind(shot.AtBottomLeft(x, y))) hit++;
                n++;
            }
        return n == 0 ? 0 : (double)hit / n;
    }

    /// <summary>Whether the line shows yellow somewhere along it (it may pass behind the machine in places).</summary>
    private static bool LineVisible(Shot shot, (Vector3 a, Vector3 b) line)
    {
        var cam = Camera.Main!;
        for (int i = 1; i < 20; i++)
        {
            var s = cam.WorldToScreenPoint(Vector3.Lerp(line.a, line.b, i / 20f));
            if (s.Z <= 0 || s.X < 3 || s.Y < 3 || s.X > ArWindowRig.Width - 4 || s.Y > ArWindowRig.Height - 4) continue;
            for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                    if (Yellow(shot.AtBottomLeft(s.X + dx, s.Y + dy))) return true;
        }
        return false;
    }
}
