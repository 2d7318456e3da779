using Showroom.Engine;

namespace Tavrin.Plugins.VideoPlayerManager;

/// <summary>A scene-wide front for the one video panel: finds it at start (hidden) and shows a video in it by path.</summary>
public class VideoPlayerManager : Tavrin.Plugins.Utils.Singleton<VideoPlayerManager>
{
    public VideoPlayerHandler? videoPlayerHandler;
    private static readonly List<VideoPlayerHandler> s_found = new();

    protected override void OnStart()
    {
        if (videoPlayerHandler is null || !videoPlayerHandler)
        {
            Log.Info("VideoPlayerManager.videoPlayerHandler is not set: searching in scene.");
            FindObjectsByType(s_found);
            videoPlayerHandler = s_found.Count > 0 ? s_found[0] : null;
            if (s_found.Count > 1) Log.Warning("VideoPlayerManager found more than one VideoPlayerHandler in the scene!");
            else if (s_found.Count == 0) Log.Error("VideoPlayerManager found no VideoPlayerHandler in the scene!");
            s_found.Clear();
        }
        if (videoPlayerHandler is not null && videoPlayerHandler) videoPlayerHandler.HideInstantly();
    }

    /// <summary>Shows <paramref name="videoPath"/> with a preview image and a title in the panel.</summary>
    public void ShowVideo(string videoPath, string previewImagePath, string title)
    {
        var h = videoPlayerHandler;
        if (h is null || !h) return;
        h.SetVideo(videoPath);
        h.SetPreviewImage(previewImagePath);
        h.SetTitle(title);
        h.Show();
    }

    /// <summary>Shows <paramref name="videoPath"/> without preview and title (bindable with one string).</summary>
    public void ShowVideo(string videoPath) => ShowVideo(videoPath, "", "");
}
