/// <summary>A gallery page that wants to know when it becomes the current page and when it stops being it.</summary>
public interface IMediaGalleryPage
{
    void ShowPage();
    void HidePage();
}
