using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Turns a swipe over the panel into one of four callback lists. A swipe is a drag that covers at least
/// <see cref="minSwipeDistance"/> canvas units at an average of at least <see cref="minSwipeSpeed"/> units a
/// second; a slow or short drag (someone reading with a finger on the screen) fires nothing.
/// </summary>
public class GesturePanel : Behaviour, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    public enum DraggedDirection { Up = 0, Down = 1, Right = 2, Left = 3 }

    public CallbackList DragLeft = new();
    public CallbackList DragRight = new();
    public CallbackList DragUp = new();
    public CallbackList DragDown = new();
    /// <summary>Shortest swipe, in canvas units from press to release.</summary>
    public float minSwipeDistance = 48f;
    /// <summary>Slowest swipe, in canvas units a second (press to release).</summary>
    public float minSwipeSpeed = 240f;

    private float _pressedAt;

    /// <summary>Raised after a recognised swipe, with its direction.</summary>
    public event Action<DraggedDirection>? Swiped;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _pressedAt = Time.UnscaledTime;

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        var move = eventData.Position - eventData.PressPosition;
        var canvas = Canvas.RootOf(Transform);
        float units = move.Length() / (canvas ? MathF.Max(canvas!.ScaleFactor, 1e-3f) : 1f);
        float seconds = MathF.Max(Time.UnscaledTime - _pressedAt, 1e-3f);
        if (units < minSwipeDistance || units / seconds < minSwipeSpeed) return;
        var d = GetDragDirection(new Vector3(Vector2.Normalize(move), 0f));
        switch (d)
        {
            case DraggedDirection.Up: DragUp?.Invoke(); break;
            case DraggedDirection.Down: DragDown?.Invoke(); break;
            case DraggedDirection.Right: DragRight?.Invoke(); break;
            default: DragLeft?.Invoke(); break;
        }
        Swiped?.Invoke(d);
    }

    /// <summary>The main direction of a drag: horizontal when |x| is larger than |y|, else vertical (no movement is Down).</summary>
    public DraggedDirection GetDragDirection(Vector3 dragVector)
    {
        DraggedDirection d;
        if (MathF.Abs(dragVector.X) > MathF.Abs(dragVector.Y)) d = dragVector.X > 0f ? DraggedDirection.Right : DraggedDirection.Left;
        else d = dragVector.Y > 0f ? DraggedDirection.Up : DraggedDirection.Down;
        Log.Info(d.ToString());
        return d;
    }
}
