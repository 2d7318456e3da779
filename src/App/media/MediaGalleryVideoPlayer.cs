using Showroom.Engine;
using Tavrin.Plugins.VideoPlayerManager;

/// <summary>Switches the video panel on its object on and off with its gallery page: on plays (when it auto-plays), off stops and frees the picture memory.</summary>
public class MediaGalleryVideoPlayer : Behaviour
{
    public VideoPlayerHandler? VideoPlayerHandler { get; private set; }

    protected override void OnCreate() => VideoPlayerHandler = GetComponent<VideoPlayerHandler>();

    public void Show()
    {
        if (VideoPlayerHandler is not null && VideoPlayerHandler) VideoPlayerHandler.Enabled = true;
    }

    public void Hide()
    {
        if (VideoPlayerHandler is not null && VideoPlayerHandler) VideoPlayerHandler.Enabled = false;
    }
}
