using Showroom.Engine;

/// <summary>A gallery page whose show and hide are callback lists (bound to what the page holds, e.g. its video player).</summary>
public class MediaGalleryPage : Behaviour, IMediaGalleryPage
{
    public CallbackList showPage = new();
    public CallbackList hidePage = new();

    public void ShowPage() => showPage.Invoke();
    public void HidePage() => hidePage.Invoke();
}
