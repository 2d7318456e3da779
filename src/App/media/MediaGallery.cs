/*
 * Extends the slide show with page notifications, end-aware arrows and an index event. A slide
 * change runs through SlideIndex: the base class decides, then the old page is hidden, the new one
 * shown, the arrows updated and listeners told. The page table is built once from the slides at
 * creation, so slides must be set before that.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The media gallery: a slide show whose left and right buttons hide at the ends, which tells each page when
/// it is shown and hidden, and raises <see cref="pageActive"/> with the new page index.
/// </summary>
public class MediaGallery : SliderManager
{
    public Button? leftButton;
    public Button? rightButton;
    private SceneObject? leftButtonGo, rightButtonGo;
    private IMediaGalleryPage?[] mediaPages = Array.Empty<IMediaGalleryPage?>();
    public CallbackList<int> pageActive = new();
    private Action? _prev, _next;

    protected override void OnCreate()
    {
        mediaPages = new IMediaGalleryPage?[slides.Length];
        // A slide without a page component leaves null here, which keeps the indices equal to
        // those of slides.
        for (int i = 0; i < slides.Length; i++) mediaPages[i] = slides[i] is not null && slides[i] ? slides[i].GetComponent<IMediaGalleryPage>() : null;
        leftButtonGo = leftButton is not null && leftButton ? leftButton.SceneObject : null;
        rightButtonGo = rightButton is not null && rightButton ? rightButton.SceneObject : null;
        base.OnCreate();
    }

    protected override void OnEnable()
    {
        // The delegates are kept so that OnDisable removes the same ones that were added.
        _prev ??= PrevSlide;
        _next ??= NextSlide;
        if (leftButton is not null && leftButton) leftButton.OnClick.AddListener(_prev);
        if (rightButton is not null && rightButton) rightButton.OnClick.AddListener(_next);
    }

    protected override void OnDisable()
    {
        if (leftButton is not null && leftButton && _prev is not null) leftButton.OnClick.RemoveListener(_prev);
        if (rightButton is not null && rightButton && _next is not null) rightButton.OnClick.RemoveListener(_next);
        base.OnDisable();
    }

    public override bool SlideIndex(int index, Vector2 startAnchor)
    {
        // Read before the base call, which may move activeIndex.
        int old = activeIndex;
        if (!base.SlideIndex(index, startAnchor)) return false;
        Page(old)?.HidePage();
        Page(index)?.ShowPage();
        UpdateButtons();
        pageActive.Invoke(index);
        return true;
    }

    public override void ResetSlider()
    {
        // Hidden before the reset, while activeIndex still names the page on show.
        Page(activeIndex)?.HidePage();
        base.ResetSlider();
        UpdateButtons();
    }

    private IMediaGalleryPage? Page(int i)
    {
        // The cast turns -1 into 4294967295, so one comparison rejects negative and too large
        // indices.
        if ((uint)i >= (uint)mediaPages.Length) return null;
        var p = mediaPages[i];
        // A destroyed engine object is not a null reference when held as an interface, so it is
        // tested as EngineObject.
        return p is EngineObject eo && !eo ? null : p;
    }

    private void UpdateButtons()
    {
        // With three slides, index 0 hides the left arrow and index 2 the right.
        if (leftButtonGo is not null && leftButtonGo) leftButtonGo.SetActive(activeIndex > 0);
        if (rightButtonGo is not null && rightButtonGo) rightButtonGo.SetActive(activeIndex < slides.Length - 1);
    }
}
