using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Ar;

/// <summary>
/// The AR placement end to end in a real window, driven by the shipped script on the shipped tour (as
/// `--scene AR --ar-path assets/rooms/living-room-tour.path.json --input-script
/// assets/scripts/ar-place-drag-twist.input.json` runs it), on a steady clock so every run sees the same
/// frames: the cursor shows, a tap places module 0 facing the device, a drag moves it over the floor under
/// the pointer, a twist turns it, and the machine stands on the floor with its shadow.
/// </summary>
[Collection("window")]
public class ArPlacementWindowTests
{
    private const int Width = ArWindowRig.Width, Height = ArWindowRig.Height;

    private sealed record Step(string Name, Vector3 Position, float Yaw, Vector3 Screen, Shot? Picture);

    [Fact]
    public void The_shipped_script_places_drags_and_turns_the_machine_on_the_floor()
    {
        using var rig = new ArWindowRig("AR placement");
        string dir = Path.Combine(RenderHarness.OutDir, "ar-placement");
        var steps = new List<Step>();
        // the script runs 8 s: 240 frames at 30 a second keep the window test short
        rig.PlayOnTour("ar-place-drag-twist.input.json", dir, 1f / 30f, (name, file) => steps.Add(Record(name, file)), 600);
        Assert.Equal(new[] { "ar-1-cursor", "ar-2-placed", "ar-3-dragged", "ar-4-turned" }, steps.Select(s => s.Name));

        // the cursor: a bright ring on the floor at the placement point, before anything is placed
        var cursorShot = steps[0].Picture!;
        var cursor = EngineObject.FindFirstObjectByType<PlayerAnchorSpawner>(true)!;
        var cam = Camera.Main!;
        int ringPixels = 0;
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.PI / 8f;
            var p = cam.WorldToScreenPoint(cursor.Transform.Position + new Vector3(MathF.Cos(a), 0.006f, MathF.Sin(a)) * 0.32f);
            var c = cursorShot.AtBottomLeft(p.X, p.Y);
            if (c.r > 170 && c.g > 170 && c.b > 170) ringPixels++;
        }
        Assert.True(ringPixels >= 6, $"only {ringPixels} of 16 points of the cursor ring are bright in {cursorShot.Path}");

        var module = VisualModelHolder.GetCurrentSpawnData!;
        var floor = FindFloor();
        var placed = steps[1];
        var f = cam.Transform.Forward;
        Assert.Equal(floor.Center.Y, placed.Position.Y, 2);
        // facing the device: its yaw is the camera's, turned half round
        Assert.InRange(Delta(placed.Yaw, QuaternionUtil.ToEuler(QuaternionUtil.LookRotation(-new Vector3(f.X, 0, f.Z), Vector3.UnitY)).Y), -1f, 1f);
        // the machine is drawn where the cursor was: the picture changed around the placement point
        Assert.True(ArWindowRig.ChangedShare(steps[0].Picture!, placed.Picture!, Width / 2f, Height * 0.5f, 200) > 0.3);

        // the drag: moved over the floor, on the same plane, towards where the pointer went (up and left on screen)
        var dragged = steps[2];
        Assert.True(Vector3.Distance(placed.Position, dragged.Position) > 0.3f);
        Assert.Equal(placed.Position.Y, dragged.Position.Y, 1);
        Assert.True(dragged.Screen.X < placed.Screen.X - 20f && dragged.Screen.Y > placed.Screen.Y + 20f,
            $"the module went from {placed.Screen} to {dragged.Screen}");
        Assert.InRange(Delta(dragged.Yaw, placed.Yaw), -1f, 1f);

        // the twist: the line between the fingers turned about 51 degrees counter-clockwise on the screen
        var turned = steps[3];
        Assert.InRange(Delta(turned.Yaw, dragged.Yaw), -60f, -40f);
        Assert.True(Vector3.Distance(dragged.Position, turned.Position) < 0.01f);

        // the shadow: with the module casting, the floor around it is darker than without
        var withShadow = rig.Picture(dir, "ar-5-shadow");
        var renderers = module.ModuleTransform.SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in renderers) r.CastShadows = false;
        var noShadow = rig.Picture(dir, "ar-6-no-shadow");
        foreach (var r in renderers) r.Enabled = false;
        var noModule = rig.Picture(dir, "ar-7-no-module");
        int shadowPixels = 0;
        for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                var a = withShadow.AtBottomLeft(x, y); var b = noShadow.AtBottomLeft(x, y); var e = noModule.AtBottomLeft(x, y);
                bool floorHere = Math.Abs(b.r - e.r) + Math.Abs(b.g - e.g) + Math.Abs(b.b - e.b) < 6; // not the module itself
                if (floorHere && (b.r + b.g + b.b) - (a.r + a.g + a.b) > 30) shadowPixels++;
            }
        Assert.True(shadowPixels > 400, $"only {shadowPixels} floor samples are darkened by the machine's shadow");
        Assert.Empty(rig.Logs.Messages(LogLevel.Error));

        Step Record(string name, string file)
        {
            var m = VisualModelHolder.GetCurrentSpawnData;
            var t = m?.ModuleTransform;
            var shot = File.Exists(file) ? ArWindowRig.Decode(file) : null;
            return !t || !t!.SceneObject.ActiveInHierarchy
                ? new Step(name, Vector3.Zero, 0f, Vector3.Zero, shot)
                : new Step(name, t!.Position, QuaternionUtil.ToEuler(t.Rotation).Y, Camera.Main!.WorldToScreenPoint(t.Position), shot);
        }
    }

    private static ArPlane FindFloor()
    {
        foreach (var p in EngineObject.FindFirstObjectByType<ArPlaneManager>()!.Trackables) if (p.Surface?.Name == "Floor") return p;
        throw new Xunit.Sdk.XunitException("the floor was not detected");
    }

    private static float Delta(float a, float b) { float d = a - b; while (d > 180f) d -= 360f; while (d < -180f) d += 360f; return d; }
}
