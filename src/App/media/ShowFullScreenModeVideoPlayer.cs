using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Media;
using Showroom.Engine.Ui;

/// <summary>
/// The full-screen button of a video page: the embedded player's video continues in the one full-screen video
/// element at the same time and play state, and comes back the same way when the element is closed.
/// </summary>
public class ShowFullScreenModeVideoPlayer : Behaviour
{
    public MediaGalleryVideoPlayer? basePlayer;
    public Button? fullScreenButton;
    public SceneObject? videoPlayerTemplate;
    private static SceneObject? _fullScreenElement;
    private static FullScreenVideoPlayer? _fullScreenVideoPlayer;
    private static bool _spawnedOnce;
    private static readonly Dictionary<string, VideoClip> s_addressClips = new(StringComparer.Ordinal);
    private Action? _show;

    static ShowFullScreenModeVideoPlayer() => AppStatics.AddGenericReset(static () => { _fullScreenElement = null; _fullScreenVideoPlayer = null; _spawnedOnce = false; s_addressClips.Clear(); });

    /// <summary>The shared element when it exists and is shown (main thread).</summary>
    internal static FullScreenVideoPlayer? OpenElement => _fullScreenElement is not null && _fullScreenElement && _fullScreenElement.ActiveInHierarchy ? _fullScreenVideoPlayer : null;

    protected override void OnStart()
    {
        if (FullScreenMedia.EnsureElement(this, videoPlayerTemplate, ref _spawnedOnce, ref _fullScreenElement))
            _fullScreenVideoPlayer = _fullScreenElement!.GetComponent<FullScreenVideoPlayer>();
    }

    protected override void OnEnable() => FullScreenMedia.Listen(fullScreenButton, _show ??= ShowFullScreen, true);

    protected override void OnDisable() => FullScreenMedia.Listen(fullScreenButton, _show ??= ShowFullScreen, false);

    public void ShowFullScreen()
    {
        if (_fullScreenElement is null || !_fullScreenElement || _fullScreenVideoPlayer is null || !_fullScreenVideoPlayer) return;
        var handler = basePlayer is not null && basePlayer ? basePlayer.VideoPlayerHandler : null;
        var vp = handler is not null && handler ? handler.VideoPlayer : null;
        if (vp is null || !vp) return;
        double time = vp.Time;
        bool playing = vp.IsPlaying;
        var clip = ClipOf(vp);
        basePlayer!.Hide();
        _fullScreenVideoPlayer.ChangeVideo(new ClipData { clip = clip, time = time, isPlaying = playing }, this);
        _fullScreenElement.SetActive(true);
    }

    /// <summary>Back to the embedded player at the time and play state the full-screen player had.</summary>
    public void HideFullScreen(ClipData clipData)
    {
        if (basePlayer is null || !basePlayer) return;
        basePlayer.Show();
        var handler = basePlayer.VideoPlayerHandler;
        if (handler is null || !handler || handler.VideoPlayer is not { } vp) return;
        handler.ChangeVideo(vp.Source == VideoSource.VideoClip ? vp.Clip : null, clipData.time, clipData.isPlaying);
    }

    /// <summary>
    /// The clip to hand over. Only a clip travels to the full-screen player, so a player that plays from an
    /// address hands over a clip of that address (one per address, so handing it over again is the same clip).
    /// </summary>
    private static VideoClip? ClipOf(VideoPlayer vp)
    {
        if (vp.Source == VideoSource.VideoClip) return vp.Clip;
        if (string.IsNullOrWhiteSpace(vp.Url)) return null;
        if (!s_addressClips.TryGetValue(vp.Url, out var clip) || !clip) s_addressClips[vp.Url] = clip = new VideoClip(vp.Url);
        return clip;
    }
}
