using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>
/// Lets the pointer hit the raycast-target graphics of its canvas. Disabled, it hides the whole canvas
/// from the event system (the canvas still draws).
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Whether graphics facing away (rotated past 90 degrees) are ignored.</summary>
    public bool IgnoreReversedGraphics = true;
    internal int orderKey;

    public Canvas? Canvas => GetComponent<Canvas>();

    protected internal override void OnEnable() => UiSystem.MarkDirty();
    protected internal override void OnDisable() => UiSystem.MarkDirty();

    /// <summary>Appends the hits at a screen point, top-most first within this canvas.</summary>
    public void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var ui = UiSystem.Instance;
        if (ui is null) return;
        var graphics = ui.GraphicsOf(canvas);
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var e = graphics[i];
            var g = e.Graphic;
            if (!e.Raycastable || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (e.HasClip && !e.Clip.Contains(screen)) continue;
            if (!g.RectTransform.ScreenPointToLocal(screen, out var local) || !g.HitLocal(local)) continue;
            if (IgnoreReversedGraphics && Vector3.Dot(g.Transform.TransformDirection(Vector3.UnitZ), canvas.Transform.TransformDirection(Vector3.UnitZ)) < 0) continue;
            results.Add(new RaycastResult { Graphic = g, SceneObject = g.SceneObject, Module = this, SortingOrder = canvas.SortingOrder, Depth = i, ScreenPosition = screen });
        }
    }
}

/// <summary>Clips the drawing and the pointer hits of its children to its own rectangle (scroll view viewports).</summary>
public sealed class RectMask : Behaviour
{
    protected internal override void OnEnable() => UiSystem.MarkDirty();
    protected internal override void OnDisable() => UiSystem.MarkDirty();
}
