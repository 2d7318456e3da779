using System.Numerics;
using Showroom.App.Tests.assets;
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.ui;

/// <summary>
/// The shipped 3D and AR scenes on the screens of the device presets and on awkward window sizes: every
/// text is at least 11 points at the screen's density (canvas units of its density scale), the panels stay
/// on the screen and clear of each other, and no text runs out of its element.
/// </summary>
public sealed class ScreenLayoutAuditTests : ShippedSceneTest
{
    public static TheoryData<string, int, int, int, bool> Screens => new()
    {
        // scene, width, height, dpi, a played phone or tablet
        { "3D", 432, 936, 166, true },     // --device phone
        { "3D", 1180, 820, 132, true },    // --device tablet
        { "3D", 1920, 1080, 82, false },   // --device desktop
        { "3D", 1280, 720, 96, false },    // the default window
        { "3D", 700, 550, 96, false },     // a small window: mobile by its diagonal, too narrow for columns
        { "3D", 480, 320, 96, false },     // the smallest window
        { "3D", 600, 960, 96, false },     // a tall window
        { "AR", 432, 936, 166, true },
        { "AR", 1180, 820, 132, true },
        { "AR", 1920, 1080, 82, false },
        { "AR", 480, 320, 96, false },
        { "3D", 1000, 600, 96, false },    // mobile by its diagonal, wide enough for columns at touch size
        { "3D", 1600, 600, 96, false },    // a wide, low desktop window
    };

    public static TheoryData<string, int, int, int, bool> Opened => new()
    {
        // what is open over the 3D scene, width, height, dpi, a played phone or tablet
        { "details", 432, 936, 166, true }, { "details", 480, 320, 96, false }, { "details", 1920, 1080, 82, false },
        { "gallery", 432, 936, 166, true }, { "gallery", 480, 320, 96, false }, { "gallery", 1180, 820, 132, true },
        { "help", 432, 936, 166, true }, { "help", 480, 320, 96, false }, { "help", 1280, 720, 96, false },
        { "sheet Machine", 432, 936, 166, true }, { "sheet Parts", 432, 936, 166, true }, { "sheet Views", 432, 936, 166, true },
        { "sheet About", 432, 936, 166, true }, { "sheet Machine", 480, 320, 96, false }, { "sheet Views", 700, 550, 96, false },
        // the consent popup of a first launch, over the viewer the start scene goes on to
        { "consent", 432, 936, 166, true }, { "consent", 480, 320, 96, false }, { "consent", 1920, 1080, 82, false },
    };

    [Theory]
    [MemberData(nameof(Opened))]
    public void WhatOpensOverTheViewer_HasReadableText_ThatFitsAndStaysOnTheScreen(string open, int width, int height, int dpi, bool mobile)
    {
        UseScreen(width, height, dpi, mobile);
        try
        {
            _host.Runtime.Scenes.LoadScene(open == "consent" ? "Start" : "3D");
            _host.RunFor(1.5f);
            if (open == "consent") Assert.True(SceneObject.Find("Consent Popup") is { ActiveInHierarchy: true }, "the consent popup is not shown");
            else if (open == "details") { ViewManager.Instance!.ChangeViewTo("Efficiency"); _host.Step(2); EngineObject.FindFirstObjectByType<ViewerCanvasHost>()!.OpenDetails(); }
            else if (open == "gallery") EngineObject.FindFirstObjectByType<MediaGalleryHost>()!.Open();
            else if (open == "help") HelpOverlay.SetVisible(true);
            else if (open.StartsWith("sheet ")) EngineObject.FindFirstObjectByType<BottomSheet>()!.Open(open[6..]);
            _host.RunFor(1f);
            var problems = new List<string>();
            var ui = UiSystem.Instance!;
            ui.EnsureUpToDate();
            var screen = new Rect(0, 0, width, height);
            int texts = LayoutAudit.CheckTexts(ui, CanvasScaler.DeviceScaleFactor, screen, problems);
            if (open.StartsWith("sheet ")) LayoutAudit.CheckPanels(ui, screen, problems);
            // The open thing's texts are all on the screen (not only the visible ones checked above).
            foreach (var item in ui.DrawList.Items)
                if (item.Kind == UiDrawKind.Text && item.Source is TextGraphic t && InOpened(t, open) && !item.HasClip && !Inside(t, screen))
                    problems.Add($"'{t.SceneObject.Path}' \"{item.Text}\" is not on the screen");
            Assert.True(texts >= 5, $"{open}: only {texts} texts were drawn");
            Assert.True(problems.Count == 0, $"{open} at {width}x{height}, {dpi} dpi:\n" + string.Join("\n", problems.Distinct().Take(30)));
        }
        finally { HelpOverlay.SetVisible(false); }
    }

    private static bool InOpened(TextGraphic t, string open)
    {
        string path = t.SceneObject.Path;
        return open switch
        {
            "details" => path.Contains("Details Card"),
            "gallery" => path.Contains("Gallery Panel"),
            "help" => path.StartsWith("Help Overlay"),
            "consent" => path.Contains("Consent Popup"),
            _ => path.StartsWith("Bottom Sheet"),
        };
    }

    private static bool Inside(TextGraphic t, Rect screen)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        t.RectTransform.GetWorldCorners(c);
        foreach (var p in c) if (p.X < -1 || p.Y < -1 || p.X > screen.Width + 1 || p.Y > screen.Height + 1) return false;
        return true;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreen_HasReadableText_AndPanelsThatNeitherOverlapNorLeaveIt(string scene, int width, int height, int dpi, bool mobile)
    {
        UseScreen(width, height, dpi, mobile);
        _host.Runtime.Scenes.LoadScene(scene);
        _host.RunFor(2.5f);
        var problems = new List<string>();
        var ui = UiSystem.Instance!;
        ui.EnsureUpToDate();
        float scale = CanvasScaler.DeviceScaleFactor;
        var screen = new Rect(0, 0, width, height);
        int texts = LayoutAudit.CheckTexts(ui, scale, screen, problems);
        int panels = LayoutAudit.CheckPanels(ui, screen, problems);
        // what there is to look at: the top bar and its title at least, and in the viewer its panels
        Assert.True(texts >= 5 && panels >= (scene == "3D" ? 3 : 1), $"{scene} at {width}x{height}: only {texts} texts and {panels} panels were drawn");
        Assert.True(problems.Count == 0, $"{scene} at {width}x{height}, {dpi} dpi (scale {scale}):\n" + string.Join("\n", problems.Distinct().Take(30)));
    }
}
