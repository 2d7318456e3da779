using System.Numerics;
using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.UI;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.Desktop.Tests.Ar;

/// <summary>
/// The AR guidance end to end in a real window, driven by the shipped script on the shipped tour (as
/// `--scene AR --ar-path assets/rooms/living-room-tour.path.json --input-script
/// assets/scripts/ar-guidance-tour.input.json` runs it), on a steady clock: the find-a-plane hint, the tap
/// hint once the floor is tracked, module 0 placed by a tap, module 1 offered by the add popup and placed,
/// and both removed by the reset popup. Each step is a screenshot, checked for what a user must see.
/// </summary>
[Collection("window")]
public class ArGuidanceWindowTests
{
    private const int Width = ArWindowRig.Width, Height = ArWindowRig.Height;

    private sealed record Step(string Name, Shot Picture, ArOnboardingAnimation.Animation Hint, bool CursorShown, Vector3 CursorScreen,
        int PlacedModules, bool AddShown, bool ResetShown, string AddLabel, Rect HintCard, Rect AddFace, float ModuleGap);

    [Fact]
    public void The_shipped_script_is_guided_from_an_empty_room_to_two_modules_and_back()
    {
        using var rig = new ArWindowRig("AR guidance");
        var steps = new List<Step>();
        rig.PlayOnTour("ar-guidance-tour.input.json", Path.Combine(RenderHarness.OutDir, "ar-guidance"), 1f / 30f, (name, file) => steps.Add(Record(name, file)));
        Assert.Equal(new[] { "guide-1-find-a-plane", "guide-2-tap-hint", "guide-3-placed", "guide-4-add-next", "guide-5-both-placed", "guide-6-removed" },
            steps.Select(s => s.Name));

        // 1: find a plane: the hint card with the phone, no cursor yet
        var find = steps[0];
        Assert.Equal(ArOnboardingAnimation.Animation.FindAPlane, find.Hint);
        Assert.False(find.CursorShown);
        Assert.True(BrightShare(find.Picture, find.HintCard) > 0.03, "the find-a-plane card shows no phone");
        // 2: the floor is tracked: the cursor on it, the tap hint above it, clear of it
        var tap = steps[1];
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, tap.Hint);
        Assert.True(tap.CursorShown);
        Assert.True(tap.HintCard.Min.Y > tap.CursorScreen.Y + 60f, $"the hint card {tap.HintCard} is too close to the cursor at {tap.CursorScreen}");
        // 3: module 0 stands; the hint is gone; the add popup names module 1, the reset popup is there
        var placed = steps[2];
        Assert.Equal(1, placed.PlacedModules);
        Assert.Equal(ArOnboardingAnimation.Animation.None, placed.Hint);
        Assert.True(placed.AddShown && placed.ResetShown);
        Assert.Equal("+  Add: Conveyor and control cabinet", placed.AddLabel);
        Assert.True(Blue(placed.Picture.AtBottomLeft(placed.AddFace.Min.X + 8, placed.AddFace.Center.Y)), "the add popup is not drawn");
        Assert.True(ArWindowRig.ChangedShare(tap.Picture, placed.Picture, Width / 2f, Height * 0.4f, 150) > 0.3, "no module appeared at the cursor");
        // 4: the add popup was pressed: it is gone, the cursor and the tap hint are back
        var next = steps[3];
        Assert.False(next.AddShown);
        Assert.True(next.CursorShown);
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, next.Hint);
        // 5: module 1 stands too, away from module 0
        var both = steps[4];
        Assert.Equal(2, both.PlacedModules);
        Assert.True(both.ModuleGap > 1f, $"module 1 stands {both.ModuleGap} m from module 0");
        Assert.False(both.AddShown);
        Assert.True(both.ResetShown);
        Assert.Equal(ArOnboardingAnimation.Animation.None, both.Hint);
        // 6: remove all: nothing stands, the popups are gone, the tap hint and the cursor wait for module 0
        var removed = steps[5];
        Assert.Equal(0, removed.PlacedModules);
        Assert.False(removed.AddShown || removed.ResetShown);
        Assert.True(removed.CursorShown);
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, removed.Hint);
        Assert.Single(EngineObject.FindObjectsByType<ArModule>(true)); // only module 0, prepared again
        Assert.Empty(rig.Logs.Messages(LogLevel.Error));

        Step Record(string name, string file)
        {
            var ob = EngineObject.FindFirstObjectByType<ArOnboardingAnimation>()!;
            var cursor = EngineObject.FindFirstObjectByType<PlayerAnchorSpawner>(true)!;
            var ring = cursor.changeColorWhenHit!;
            var popups = EngineObject.FindFirstObjectByType<ModelPopupsHost>()!;
            var overlay = EngineObject.FindFirstObjectByType<ArGuidanceOverlay>()!;
            int placedCount = 0;
            foreach (var m in EngineObject.FindObjectsByType<ArModule>(false)) if (m.Transform.Parent && m.Transform.Parent!.SceneObject.GetComponent<Showroom.Engine.Ar.ArAnchor>()) placedCount++;
            return new Step(name, ArWindowRig.Decode(file), ob.Current, ring.SceneObject.ActiveInHierarchy,
                Camera.Main!.WorldToScreenPoint(ring.Transform.Position),
                placedCount, Shown(popups.AddPopup!), Shown(popups.ResetPopup!), popups.AddLabel,
                ScreenRect(overlay.HintCard!), ScreenRect((RectTransform)popups.AddPopup!.Transform.GetChild(0)), Gap());
        }
    }

    private static float Gap()
    {
        var a = VisualModelHolder.GetSlotData(0); var b = VisualModelHolder.GetSlotData(1);
        return a is null || b is null || !a.ModuleTransform || !b.ModuleTransform ? 0f : Vector3.Distance(a.ModuleTransform.Position, b.ModuleTransform.Position);
    }

    private static bool Shown(Component popup) => popup.GetComponent<Canvas>()!.Enabled;

    private static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    private static bool Blue((int r, int g, int b) c) => c.b > 150 && c.b > c.r + 60;

    /// <summary>Share of samples in a rectangle (bottom-left pixels) that are near white.</summary>
    private static double BrightShare(Shot shot, Rect r)
    {
        int bright = 0, n = 0;
        for (float y = r.Min.Y; y < r.Max.Y; y += 3)
            for (float x = r.Min.X; x < r.Max.X; x += 3)
            {
                var c = shot.AtBottomLeft(x, y);
                if (c.r > 200 && c.g > 200 && c.b > 200) bright++;
                n++;
            }
        return n == 0 ? 0 : (double)bright / n;
    }
}
