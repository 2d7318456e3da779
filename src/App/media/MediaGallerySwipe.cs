using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// A horizontal swipe over the gallery's pages turns the page: to the left shows the next page, to the right
/// the previous one. Short or mostly vertical drags do nothing (a tap stays a tap).
/// </summary>
public class MediaGallerySwipe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public SliderManager? slider;
    /// <summary>Shortest swipe, as a fraction of the screen width.</summary>
    public float minimumDistance = 0.05f;

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (slider is null || !slider) return;
        var d = eventData.Position - eventData.PressPosition;
        if (MathF.Abs(d.X) < minimumDistance * Math.Max(1, Screen.Width) || MathF.Abs(d.X) <= MathF.Abs(d.Y)) return;
        if (d.X < 0) slider.NextSlide();
        else slider.PrevSlide();
    }
}
