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
    };

    [Theory]
    [MemberData(nameof(Opened))]
    public void WhatOpensOverTheViewer_HasReadableText_ThatFitsAndStaysOnTheScreen(string open, int width, int height, int dpi, bool mobile)
    {
        bool was = Application.IsMobilePlatform;
        Application.IsMobilePlatform = mobile;
        try
        {
            _host.Input.ScreenWidth = width; _host.Input.ScreenHeight = height; _host.Input.Dpi = dpi;
            _host.PointerMove(-50, -50);
            _host.Runtime.Scenes.LoadScene("3D");
            _host.RunFor(1.5f);
            if (open == "details") { ViewManager.Instance!.ChangeViewTo("Efficiency"); _host.Step(2); EngineObject.FindFirstObjectByType<ViewerCanvasHost>()!.OpenDetails(); }
            else if (open == "gallery") EngineObject.FindFirstObjectByType<MediaGalleryHost>()!.Open();
            else if (open == "help") HelpOverlay.SetVisible(true);
            else if (open.StartsWith("sheet ")) EngineObject.FindFirstObjectByType<BottomSheet>()!.Open(open[6..]);
            _host.RunFor(1f);
            var problems = new List<string>();
            var ui = UiSystem.Instance!;
            ui.EnsureUpToDate();
            var screen = new Rect(0, 0, width, height);
            int texts = CheckTexts(ui, CanvasScaler.DeviceScaleFactor, screen, problems);
            if (open.StartsWith("sheet ")) CheckPanels(ui, screen, problems);
            // The open thing's texts are all on the screen (not only the visible ones checked above).
            foreach (var item in ui.DrawList.Items)
                if (item.Kind == UiDrawKind.Text && item.Source is TextGraphic t && InOpened(t, open) && !item.HasClip && !Inside(t, screen))
                    problems.Add($"'{Path(t)}' \"{item.Text}\" is not on the screen");
            Assert.True(texts >= 5, $"{open}: only {texts} texts were drawn");
            Assert.True(problems.Count == 0, $"{open} at {width}x{height}, {dpi} dpi:\n" + string.Join("\n", problems.Distinct().Take(30)));
        }
        finally { Application.IsMobilePlatform = was; HelpOverlay.SetVisible(false); }
    }

    private static bool InOpened(TextGraphic t, string open)
    {
        string path = t.SceneObject.Path;
        return open switch
        {
            "details" => path.Contains("Details Card"),
            "gallery" => path.Contains("Gallery Panel"),
            "help" => path.StartsWith("Help Overlay"),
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
        bool was = Application.IsMobilePlatform;
        Application.IsMobilePlatform = mobile;
        try
        {
            _host.Input.ScreenWidth = width; _host.Input.ScreenHeight = height; _host.Input.Dpi = dpi;
            _host.PointerMove(-50, -50);
            _host.Runtime.Scenes.LoadScene(scene);
            _host.RunFor(2.5f);
            var problems = new List<string>();
            var ui = UiSystem.Instance!;
            ui.EnsureUpToDate();
            float scale = CanvasScaler.DeviceScaleFactor;
            var screen = new Rect(0, 0, width, height);
            int texts = CheckTexts(ui, scale, screen, problems);
            int panels = CheckPanels(ui, screen, problems);
            // what there is to look at: the top bar and its title at least, and in the viewer its panels
            Assert.True(texts >= 5 && panels >= (scene == "3D" ? 3 : 1), $"{scene} at {width}x{height}: only {texts} texts and {panels} panels were drawn");
            Assert.True(problems.Count == 0, $"{scene} at {width}x{height}, {dpi} dpi (scale {scale}):\n" + string.Join("\n", problems.Distinct().Take(30)));
        }
        finally { Application.IsMobilePlatform = was; }
    }

    private static int CheckTexts(UiSystem ui, float scale, Rect screen, List<string> problems)
    {
        int seen = 0;
        foreach (var item in ui.DrawList.Items)
        {
            if (item.Kind != UiDrawKind.Text || item.Color.A < 0.05f || item.Source is not TextGraphic t || string.IsNullOrWhiteSpace(item.Text)) continue;
            if (!Visible(item, screen)) continue;
            seen++;
            float units = item.FontPixels / scale;
            if (units < 11f - 0.01f) problems.Add($"'{Path(t)}' \"{item.Text}\" is {units:0.#} points");
            if (t.Canvas is { RenderMode: RenderMode.ScreenSpaceOverlay })
            {
                // The text's lines fit its rectangle (a line of a single word may not wrap, and is not checked).
                // Headless the widths are estimates from average advances, a few per cent above the real font's.
                var r = t.RectTransform.Rect;
                float preferredW = t.PreferredWidth;
                bool singleLine = !item.Text.Contains(' ');
                if (!Wraps(t) && !Ellipsizes(t) && preferredW > r.Width * 1.06f + 2f)
                    problems.Add($"'{Path(t)}' \"{t.Value}\" is {preferredW:0} wide in {r.Width:0}");
                if (Wraps(t) && !singleLine && t.PreferredHeight > r.Height + 2f && !Clipped(t))
                    problems.Add($"'{Path(t)}' \"{t.Value}\" is {t.PreferredHeight:0} high in {r.Height:0}");
            }
        }
        return seen;
    }

    private static bool Wraps(TextGraphic t) => t is RichText r ? r.EnableWordWrapping : t is Text x && x.HorizontalOverflow == HorizontalWrapMode.Wrap;
    private static bool Ellipsizes(TextGraphic t) => t is RichText r && r.OverflowMode == TextOverflow.Ellipsis;

    /// <summary>Inside a scrolling area (clipped by a mask), a text taller than the area is meant to scroll.</summary>
    private static bool Clipped(TextGraphic t)
    {
        for (var p = t.Transform.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<ScrollView>() is not null) return true;
        return false;
    }

    private static bool Visible(in UiDrawItem item, Rect screen)
    {
        var p = item.P0;
        if (float.IsNaN(p.X) || !screen.Contains(new Vector2(Math.Clamp(p.X, 0, screen.Width - 1), p.Y)) || p.Y < 0 || p.Y > screen.Height + 1) return false;
        return !item.HasClip || (item.Clip.Width > 1 && item.Clip.Height > 1 && item.Clip.Contains(new Vector2(p.X + 1, p.Y - 1)));
    }

    /// <summary>
    /// The drawn bounds of each panel (a canvas's top-level element) on the screen: inside the screen, and
    /// clear of every other panel. Elements that cover most of the screen (backdrops of modal
    /// UI) are left out, and so is the part of the bottom sheet below its tab bar (the closed sheet's pages).
    /// </summary>
    private static int CheckPanels(UiSystem ui, Rect screen, List<string> problems)
    {
        var bounds = new Dictionary<Transform, (Rect rect, Canvas canvas)>();
        foreach (var item in ui.DrawList.Items)
        {
            if (item.Kind != UiDrawKind.Quad || item.Color.A < 0.05f || item.Source is not Graphic g) continue;
            var canvas = g.Canvas;
            if (canvas is null || canvas.RenderMode != RenderMode.ScreenSpaceOverlay) continue;
            var top = TopLevel(g.Transform, canvas.Transform);
            if (top is null) continue;
            var min = Vector2.Min(Vector2.Min(item.P0, item.P1), Vector2.Min(item.P2, item.P3));
            var max = Vector2.Max(Vector2.Max(item.P0, item.P1), Vector2.Max(item.P2, item.P3));
            if (item.HasClip) { min = Vector2.Max(min, item.Clip.Min); max = Vector2.Min(max, item.Clip.Max); }
            if (max.X <= min.X || max.Y <= min.Y) continue;
            var r = Rect.MinMax(min, max);
            bounds[top] = bounds.TryGetValue(top, out var had) ? (Union(had.rect, r), canvas) : (r, canvas);
        }
        var tabBar = bounds.Keys.FirstOrDefault(t => t.SceneObject.Name == "Tab Bar");
        var panels = new List<(string name, Rect rect, Canvas canvas)>();
        foreach (var (t, (r0, canvas)) in bounds)
        {
            var r = r0;
            if (t.SceneObject.Name == "Sheet" && tabBar is not null) r = Rect.MinMax(new Vector2(r.X, MathF.Max(r.Y, bounds[tabBar].rect.YMax)), r.Max);
            if (r.Width * r.Height > 0.8f * screen.Width * screen.Height) continue;
            if (r.X < -1 || r.Y < -1 || r.XMax > screen.Width + 1 || r.YMax > screen.Height + 1)
                problems.Add($"'{t.SceneObject.Path}' leaves the screen: {r}");
            panels.Add((t.SceneObject.Path, r, canvas));
        }
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
            {
                var a = panels[i].rect; var b = panels[j].rect;
                float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                if (w > 1f && h > 1f) problems.Add($"'{panels[i].name}' {a} overlaps '{panels[j].name}' {b}");
            }
        return panels.Count;
    }

    private static Transform? TopLevel(Transform t, Transform root)
    {
        Transform? child = null;
        for (var x = t; x is not null; x = x.Parent)
        {
            if (ReferenceEquals(x, root)) return child;
            child = x;
        }
        return null;
    }

    private static Rect Union(Rect a, Rect b) => Rect.MinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static string Path(Component c) => c.SceneObject.Path;
}
