using System.Numerics;

namespace Showroom.Engine.Ui;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What a raycast hit: the graphic, its object, its canvas order and depth, and the screen point.</summary>
public struct RaycastResult
{
    public Graphic? Graphic;
    public SceneObject? SceneObject;
    public GraphicRaycaster? Module;
    public int SortingOrder;
    /// <summary>Draw position within its canvas (higher is on top).</summary>
    public int Depth;
    public Vector2 ScreenPosition;
    public readonly bool IsValid => SceneObject is not null;
    public void Clear() => this = default;
}

/// <summary>
/// The state of one pointer (the mouse is id -1, touches use their finger id) passed to the event handlers.
/// Positions are screen pixels from the bottom left.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement of this frame (scroll events).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>Whether the pointer moved past the drag threshold since the press.</summary>
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;
    /// <summary>The object under the pointer that got the enter event.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The object that handled the press (down handler, or the click handler above the hit).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that handles the drag once it begins.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The click handler found at the press, whether or not it handles down events.</summary>
    public SceneObject? PointerClick { get; internal set; }
    /// <summary>Set by a handler to stop the event from bubbling further (for the current event only).</summary>
    public bool Used { get; set; }
    public void Use() => Used = true;

    internal bool down;
    internal bool seen;
}
