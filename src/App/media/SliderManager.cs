using System.Collections;
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// A horizontal slide show of UI pages with one highlighted dot per page. A new page slides in over the
/// current one from the side the user moves to; the page left behind stays where it is, covered.
/// The slide-in runs on real time, so it also works while game time is paused.
/// </summary>
public class SliderManager : Behaviour
{
    /// <summary>The pages, in order, all under one parent, anchored to fill it.</summary>
    public RectTransform[] slides = Array.Empty<RectTransform>();
    /// <summary>One highlighted dot per page; only the current page's dot is active.</summary>
    public SceneObject[] dotsActive = Array.Empty<SceneObject>();
    /// <summary>The running slide-in of each page (null when none).</summary>
    protected Routine?[] slideIns = Array.Empty<Routine?>();
    public int activeIndex;

    protected override void OnCreate()
    {
        foreach (var dot in dotsActive) if (dot is not null && dot) dot.SetActive(false);
        slideIns = new Routine?[slides.Length];
        ResetSlider();
    }

    protected override void OnStart() => SetDot(activeIndex, true);

    /// <summary>
    /// A slide-in cut short by switching the gallery off would keep its slot taken for ever (the page could
    /// not be shown again) and leave the page part way: end it, with the page in place.
    /// </summary>
    protected override void OnDisable()
    {
        for (int i = 0; i < slideIns.Length; i++)
        {
            if (slideIns[i] is null) continue;
            StopRoutine(slideIns[i]);
            slideIns[i] = null;
            if (i < slides.Length && slides[i] is not null && slides[i]) SetHorizontalAnchors(slides[i], 0f, 1f);
        }
    }

    /// <summary>One page to the right; nothing at the last page.</summary>
    public void NextSlide()
    {
        if (activeIndex < slides.Length - 1) SlideIndex(activeIndex + 1, new Vector2(1f, 2f));
    }

    /// <summary>One page to the left; nothing at the first page.</summary>
    public void PrevSlide()
    {
        if (activeIndex > 0) SlideIndex(activeIndex - 1, new Vector2(-1f, 0f));
    }

    /// <summary>Straight to page <paramref name="index"/> (a dot), sliding in from the side it lies on.</summary>
    public void SlideTo(int index)
    {
        if (index == activeIndex || (uint)index >= (uint)slides.Length) return;
        SlideIndex(index, index > activeIndex ? new Vector2(1f, 2f) : new Vector2(-1f, 0f));
    }

    /// <summary>
    /// Makes page <paramref name="index"/> current, sliding it in from the horizontal anchors
    /// <paramref name="startAnchor"/> (x: its left anchor, y: its right anchor). False while that page is still sliding in.
    /// </summary>
    public virtual bool SlideIndex(int index, Vector2 startAnchor)
    {
        if ((uint)index >= (uint)slides.Length || slides[index] is null || !slides[index]) return false;
        if (slideIns[index] is not null) return false;
        SetDot(activeIndex, false);
        SetDot(index, true);
        slides[index].SetAsLastSibling();
        slideIns[index] = IsActiveAndEnabled ? StartRoutine(SlideIn(index, startAnchor)) : null;
        if (slideIns[index] is null) SetHorizontalAnchors(slides[index], 0f, 1f);
        activeIndex = index;
        return true;
    }

    /// <summary>Back to page 0 at once (no slide).</summary>
    public virtual void ResetSlider()
    {
        if (slideIns.Length > 0 && slideIns[0] is not null)
        {
            StopRoutine(slideIns[0]);
            slideIns[0] = null;
        }
        SetDot(activeIndex, false);
        SetDot(0, true);
        if (slides.Length > 0 && slides[0] is not null && slides[0]) slides[0].SetAsLastSibling();
        activeIndex = 0;
    }

    /// <summary>Each frame the page covers the growing fraction t of what is left of the way; at t = 1 it is exactly in place.</summary>
    private IEnumerator SlideIn(int i, Vector2 startAnchor)
    {
        var rect = slides[i];
        float left = startAnchor.X, right = startAnchor.Y, t = 0f;
        while (true)
        {
            t = MathF.Min(t + Time.UnscaledDeltaTime, 1f);
            left += (0f - left) * t;
            right += (1f - right) * t;
            if (rect) SetHorizontalAnchors(rect, left, right);
            if (t >= 1f) break;
            yield return WaitEndOfFrame.Instance;
        }
        slideIns[i] = null;
    }

    private static void SetHorizontalAnchors(RectTransform r, float left, float right)
    {
        r.AnchorMin = new Vector2(left, r.AnchorMin.Y);
        r.AnchorMax = new Vector2(right, r.AnchorMax.Y);
    }

    private void SetDot(int index, bool active)
    {
        if ((uint)index < (uint)dotsActive.Length && dotsActive[index] is not null && dotsActive[index]) dotsActive[index].SetActive(active);
    }
}
