using Showroom.Engine;
using Showroom.Engine.Ui;
using Tavrin.Plugins.VideoPlayerManager;

/// <summary>The full-screen video element: continues a video handed over by a full-screen button and hands it back when closed.</summary>
public class FullScreenVideoPlayer : Behaviour
{
    public VideoPlayerHandler? playerHandler;
    public Button? closeButton;
    public ShowFullScreenModeVideoPlayer? fullScreenButton;
    private Action? _hide;

    protected override void OnEnable() => FullScreenMedia.Listen(closeButton, _hide ??= Hide, true);

    protected override void OnDisable() => FullScreenMedia.Listen(closeButton, _hide ??= Hide, false);

    /// <summary>Remembers the opener, shows the element and continues <paramref name="clipData"/> in it.</summary>
    public void ChangeVideo(ClipData clipData, ShowFullScreenModeVideoPlayer opener)
    {
        fullScreenButton = opener;
        SceneObject.SetActive(true);
        if (playerHandler is not null && playerHandler) playerHandler.ChangeVideo(clipData.clip, clipData.time, clipData.isPlaying);
    }

    /// <summary>Closes the element and returns the video, at its time and play state, to the player that opened it.</summary>
    public void Hide()
    {
        double time = 0;
        bool playing = false;
        var vp = playerHandler is not null && playerHandler ? playerHandler.VideoPlayer : null;
        if (vp is not null && vp) { time = vp.Time; playing = vp.IsPlaying; }
        SceneObject.SetActive(false);
        if (fullScreenButton is not null && fullScreenButton) fullScreenButton.HideFullScreen(new ClipData { clip = null, time = time, isPlaying = playing });
    }
}
