using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

namespace Showroom.App.Tests.ui;

/// <summary>
/// Checks of what the UI draws on a screen: texts readable (at least 11 points at the density) and inside
/// their elements, panels (a canvas's top-level elements) on the screen and clear of each other. Each
/// check adds what it finds wrong to a list and returns how many things it looked at.
/// </summary>
internal static class LayoutAudit
{
    public static int CheckTexts(UiSystem ui, float scale, Rect screen, List<string> problems)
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
    public static int CheckPanels(UiSystem ui, Rect screen, List<string> problems)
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
