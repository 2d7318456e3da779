using System.Globalization;
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Media;
using Showroom.Engine.Rendering;
using Showroom.Engine.Tweening;
using Showroom.Engine.Ui;
using Tavrin.Plugins.Utils;

namespace Tavrin.Plugins.VideoPlayerManager;

/// <summary>
/// A self-contained video panel: the video player on the same object renders into a render texture shown by
/// <see cref="videoImage"/>; a preview image covers it until playback has a picture; play, pause, a seek
/// slider, the remaining time, a title panel and a close button sit in <see cref="controlsParent"/>, which
/// fades out after <see cref="autoHideControlsAfter"/> seconds without input while the video plays.
/// Relative paths are files in the streaming-assets folder; rooted paths and "http" addresses pass unchanged.
/// A video that cannot be played shows why in <see cref="errorText"/> (when set) and the rest of the app goes on.
/// </summary>
public class VideoPlayerHandler : Behaviour
{
    public const float SHOW_ANIM_DURATION = 0.3f;

    private VideoPlayer? _videoPlayer;
    private CanvasGroup? _canvasGroup;
    private RenderTexture? _renderTexture;
    public int RenderTextureWidth = 1920;
    public int RenderTextureHeight = 1080;
    public RawImage? videoImage;
    public Image? previewImage;
    public SceneObject? controlsParent;
    private CanvasGroup? _controlsParentCanvasGroup;
    public Slider? visibleSlider;
    public Button? playButton;
    public Button? pauseButton;
    public Button? centerPlayButton;
    public TextGraphic? durationText;
    public RectTransform? titlePanel;
    public TextGraphic? titleText;
    public SceneObject? closeButton;
    public bool controlsEnabled = true;
    public bool playPauseOnClick = true;
    public bool closeButtonEnabled = true;
    public bool titlePanelEnabled = true;
    public bool durationTextEnabled = true;
    public bool autoPlayOnEnable = true;
    public float autoHideControlsAfter = 3f;
    public bool useStreamingAssetPath;
    public string streamingAssetPath = "streaming-asset-path";

    /// <summary>Shown over the video, with the reason, when the video cannot be played (optional).</summary>
    public SceneObject? errorPanel;
    /// <summary>The text of <see cref="errorPanel"/>.</summary>
    public TextGraphic? errorText;

    /// <summary>Raised when playback reaches the end (on the main thread).</summary>
    public event EventHandler? EndOfVideoReached;

    private ulong _totalFrameCount;
    private float _sliderSeekValue = -1f;
    private int _totalSeconds;
    private int _previousTime = -1;
    /// <summary>Position (0..1 of the video) to seek to and pause at after the next preparation; 0 = none.</summary>
    public double timeAfterPrepare;
    private Vector3 _previousMousePosition;
    private float _noInputFor;
    private bool _controlsCurrentlyShown;

    private Color _previewTint = Color.White;
    private Action<float>? _setPanelAlpha, _setControlsAlpha;
    private Action? _deactivatePanel, _deactivateControls;
    private VideoPlayer.EventHandler? _onPrepared, _onEnd;
    private VideoPlayer.FrameReadyEventHandler? _onFrameReady;
    private VideoPlayer.ErrorEventHandler? _onError;
    private bool _frameReadySubscribed;

    /// <summary>The video player on the panel's object.</summary>
    public VideoPlayer? VideoPlayer => _videoPlayer;

    /// <summary>Whether the controls are shown now.</summary>
    public bool ControlsShown => _controlsCurrentlyShown;

    // ---- engine events ----

    protected override void OnCreate()
    {
        _videoPlayer = GetComponent<VideoPlayer>();
        if (_videoPlayer is null || !_videoPlayer)
        {
            Log.Error($"VideoPlayerHandler on {SceneObject.Path} needs a VideoPlayer on the same object");
            Enabled = false;
            return;
        }
        if (useStreamingAssetPath) _videoPlayer.Url = Application.StreamingAssetsPath + streamingAssetPath;
        _canvasGroup = GetComponent<CanvasGroup>();
        if (controlsParent is not null && controlsParent) _controlsParentCanvasGroup = controlsParent.GetComponent<CanvasGroup>();
        _renderTexture = new RenderTexture(Math.Max(1, RenderTextureWidth), Math.Max(1, RenderTextureHeight), 32) { Name = "Video " + SceneObject.Name };
        _videoPlayer.TargetTexture = _renderTexture;
        if (videoImage is not null && videoImage) videoImage.Texture = _renderTexture;
        if (previewImage is not null && previewImage) _previewTint = previewImage.Color;
        _setPanelAlpha = a => { if (_canvasGroup is not null && _canvasGroup) _canvasGroup.Alpha = a; };
        _setControlsAlpha = a => { if (_controlsParentCanvasGroup is not null && _controlsParentCanvasGroup) _controlsParentCanvasGroup.Alpha = a; };
        _deactivatePanel = () => SceneObject.SetActive(false);
        _deactivateControls = () => { if (controlsParent is not null && controlsParent) controlsParent.SetActive(false); };
        _onPrepared = VideoPlayer_prepareCompleted;
        _onEnd = VideoPlayer_loopPointReached;
        _onFrameReady = VideoPlayer_frameReady;
        _onError = VideoPlayer_errorReceived;
        _videoPlayer.PrepareCompleted += _onPrepared;
        _videoPlayer.LoopPointReached += _onEnd;
        _videoPlayer.ErrorReceived += _onError;
        if (controlsParent is not null && controlsParent) controlsParent.SetActive(controlsEnabled);
        if (closeButton is not null && closeButton) closeButton.SetActive(closeButtonEnabled);
        if (titlePanel is not null && titlePanel) titlePanel.SceneObject.SetActive(titlePanelEnabled);
        if (durationText is not null && durationText && durationText.Transform.Parent is { } durationParent) durationParent.SceneObject.SetActive(durationTextEnabled);
        _controlsCurrentlyShown = controlsEnabled && controlsParent is not null && controlsParent && controlsParent.ActiveSelf;
        ShowError(null);
    }

    protected override void OnEnable()
    {
        if (_videoPlayer is null) return;
        if (visibleSlider is not null && visibleSlider) visibleSlider.SetValueWithoutNotify(0f);
        if (previewImage is not null && previewImage) previewImage.Enabled = true;
        if (autoPlayOnEnable && HasVideoAddress())
        {
            SetActive(centerPlayButton, false);
            _videoPlayer.Play();
        }
    }

    protected override void OnDisable()
    {
        if (_videoPlayer is null) return;
        UnsubscribeFrameReady();
        _sliderSeekValue = -1f;
        _videoPlayer.Stop();
        _renderTexture?.Release();
    }

    protected override void OnDestroy()
    {
        if (_videoPlayer is not null)
        {
            _videoPlayer.PrepareCompleted -= _onPrepared;
            _videoPlayer.LoopPointReached -= _onEnd;
            _videoPlayer.ErrorReceived -= _onError;
            UnsubscribeFrameReady();
        }
        if (_renderTexture is not null) Destroy(_renderTexture);
    }

    protected override void OnUpdate()
    {
        var vp = _videoPlayer;
        if (vp is null) return;
        // The preview goes once the video plays on from its first picture.
        if (previewImage is not null && previewImage && previewImage.Enabled && vp.IsPlaying && vp.Frame > 0) previewImage.Enabled = false;
        if (!controlsEnabled) return;
        UpdateControlsVisibility();
        if (!_controlsCurrentlyShown) return;
        if (_totalFrameCount != 0 && visibleSlider is not null && visibleSlider)
            visibleSlider.SetValueWithoutNotify(_sliderSeekValue > -1f ? _sliderSeekValue : (float)(vp.Frame / (double)_totalFrameCount));
        // A video that failed is neither playing nor on its way: offer play (to try again), not pause.
        if (vp.IsPlaying || (!vp.IsPrepared && vp.LastError is null))
        {
            SetActive(playButton, false);
            SetActive(centerPlayButton, false);
            SetActive(pauseButton, true);
        }
        else
        {
            SetActive(playButton, true);
            if (playPauseOnClick) SetActive(centerPlayButton, true);
            SetActive(pauseButton, false);
        }
        if (durationTextEnabled && vp.IsPrepared && durationText is not null && durationText)
        {
            double time = vp.Time;
            int t = (int)Math.Truncate(time);
            if (t != _previousTime && _totalFrameCount != 0 && vp.FrameRate > 1f)
            {
                _previousTime = t;
                int remaining = Math.Max(0, _totalSeconds - (int)Math.Round(time, MidpointRounding.ToEven));
                durationText.Value = FormatRemaining(remaining);
            }
        }
    }

    /// <summary>Minutes and seconds, each at least two digits: 125 gives "02:05".</summary>
    internal static string FormatRemaining(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    // ---- video player notifications (main thread) ----

    private void VideoPlayer_prepareCompleted(VideoPlayer v)
    {
        _totalFrameCount = v.FrameCount;
        _totalSeconds = v.FrameRate > 0
            ? (int)Math.Round(_totalFrameCount / (double)v.FrameRate, MidpointRounding.ToEven)
            : (int)Math.Round(v.Length, MidpointRounding.ToEven);
        ShowError(null);
        if (timeAfterPrepare != 0)
        {
            SeekVideoPosition((float)timeAfterPrepare);
            v.Pause();
            // Used once: a later preparation (another video, or play after a stop) must not jump there again.
            timeAfterPrepare = 0;
        }
        if (!autoPlayOnEnable) SetActive(centerPlayButton, true);
    }

    private void VideoPlayer_loopPointReached(VideoPlayer v) => EndOfVideoReached?.Invoke(this, EventArgs.Empty);

    private void VideoPlayer_errorReceived(VideoPlayer v, string message)
    {
        _sliderSeekValue = -1f;
        UnsubscribeFrameReady();
        ShowError("This video cannot be played.\n" + message);
    }

    private void VideoPlayer_frameReady(VideoPlayer source, long frameIdx)
    {
        UnsubscribeFrameReady();
        _sliderSeekValue = -1f;
        // The picture at the new position is there: the preview no longer stands for what is shown.
        if (previewImage is not null && previewImage) previewImage.Enabled = false;
    }

    private void UnsubscribeFrameReady()
    {
        if (_videoPlayer is null || !_frameReadySubscribed) return;
        _videoPlayer.SendFrameReadyEvents = false;
        _videoPlayer.FrameReady -= _onFrameReady;
        _frameReadySubscribed = false;
    }

    // ---- content ----

    /// <summary><see cref="SetVideo"/>, <see cref="SetPreviewImage"/>, <see cref="SetTitle"/>, in this order.</summary>
    public void SetContent(string videoPath, string previewImagePath, string title)
    {
        SetVideo(videoPath);
        SetPreviewImage(previewImagePath);
        SetTitle(title);
    }

    /// <summary>Plays from <paramref name="path"/> (see <see cref="GetFullPath"/>): activates the panel, prepares, goes to frame 0.</summary>
    public void SetVideo(string path)
    {
        if (_videoPlayer is null) return;
        _videoPlayer.Source = VideoSource.Url;
        _videoPlayer.Url = GetFullPath(path);
        ShowError(null);
        if (!SceneObject.ActiveInHierarchy) SceneObject.SetActive(true);
        _videoPlayer.Prepare();
        _videoPlayer.Frame = 0;
        if (durationTextEnabled)
        {
            if (durationText is not null && durationText) durationText.Value = "00:00";
            _previousTime = -1;
        }
    }

    /// <summary>Shows the image file at <paramref name="path"/> until playback has a picture; empty: no image.</summary>
    public void SetPreviewImage(string path)
    {
        if (previewImage is null || !previewImage) return;
        Sprite? sprite = string.IsNullOrEmpty(path) ? null : SpriteLoader.LoadSprite(GetFullPath(path));
        previewImage.Sprite = sprite;
        // Without a picture the preview is a dark screen, not a plain white box.
        previewImage.Color = sprite is null ? new Color(0, 0, 0, _previewTint.A) : _previewTint;
        previewImage.Enabled = true;
    }

    /// <summary>Shows <paramref name="title"/> in the title panel; an empty title hides the panel.</summary>
    public void SetTitle(string title)
    {
        if (!titlePanelEnabled) return;
        bool empty = string.IsNullOrEmpty(title);
        if (titlePanel is not null && titlePanel) titlePanel.SceneObject.SetActive(!empty);
        if (titleText is not null && titleText) titleText.Value = empty ? "" : title;
    }

    /// <summary>
    /// Switches to <paramref name="clip"/> at <paramref name="time"/> seconds, playing or (prepared and) paused
    /// there. The same clip at the same time is reported ("Is the same") and returns false.
    /// </summary>
    public bool ChangeVideo(VideoClip? clip, double time, bool automaticPlay)
    {
        var vp = _videoPlayer;
        if (vp is null) return false;
        vp.Stop();
        bool clipChanged = false;
        if (!ReferenceEquals(vp.Clip, clip))
        {
            vp.Clip = clip;
            clipChanged = true;
        }
        ShowError(null);
        bool sameTime = MathUtil.Approximately((float)vp.Time, (float)time);
        if (!clipChanged && sameTime)
        {
            Log.Error("Is the same");
            // Still play, or prepare paused, as asked: the stop above must not leave the player dead.
            PlayOrPrepare(vp, clip, time, automaticPlay);
            return false;
        }
        if (!sameTime) vp.Time = time;
        PlayOrPrepare(vp, clip, time, automaticPlay);
        return true;
    }

    private void PlayOrPrepare(VideoPlayer vp, VideoClip? clip, double time, bool automaticPlay)
    {
        if (automaticPlay) { vp.Play(); return; }
        double length = clip is not null && clip ? clip.Length : 0;
        timeAfterPrepare = length > 0 ? time / length : 0;
        vp.Prepare();
    }

    /// <summary>Prepares the current video.</summary>
    public void PrepareVideo() => _videoPlayer?.Prepare();

    // ---- visibility ----

    /// <summary>Shows the panel with a fade (and plays when it auto-plays).</summary>
    public void Show()
    {
        if (_videoPlayer is null) return;
        StopFade(SceneObject);
        if (_canvasGroup is not null && _canvasGroup) _canvasGroup.Alpha = 0f;
        if (visibleSlider is not null && visibleSlider) visibleSlider.SetValueWithoutNotify(0f);
        if (!_videoPlayer.IsPrepared && previewImage is not null && previewImage) previewImage.Enabled = true;
        if (autoPlayOnEnable && HasVideoAddress())
        {
            SetActive(centerPlayButton, false);
            _videoPlayer.Play();
        }
        if (controlsEnabled) ShowControls();
        SceneObject.SetActive(true);
        if (_canvasGroup is not null && _canvasGroup) Fade(SceneObject, 0f, 1f, _setPanelAlpha!, null);
    }

    /// <summary>Fades the panel out, then deactivates its object.</summary>
    public void Hide()
    {
        StopFade(SceneObject);
        if (_canvasGroup is null || !_canvasGroup) { SceneObject.SetActive(false); return; }
        Fade(SceneObject, _canvasGroup.Alpha, 0f, _setPanelAlpha!, _deactivatePanel);
    }

    /// <summary>Deactivates the panel at once.</summary>
    public void HideInstantly()
    {
        StopFade(SceneObject);
        SceneObject.SetActive(false);
        if (_canvasGroup is not null && _canvasGroup) _canvasGroup.Alpha = 0f;
    }

    /// <summary>The slider's handler: seeks to <paramref name="goToPosition"/> (0..1 of the video).</summary>
    public void SeekVideoPosition(float goToPosition)
    {
        var vp = _videoPlayer;
        if (vp is not null && vp && vp.CanSetTime && _totalFrameCount != 0)
        {
            goToPosition = Math.Clamp(float.IsFinite(goToPosition) ? goToPosition : 0f, 0f, 1f);
            _sliderSeekValue = goToPosition;
            if (visibleSlider is not null && visibleSlider) visibleSlider.SetValueWithoutNotify(goToPosition);
            vp.Frame = (long)(_totalFrameCount * goToPosition);
            vp.SendFrameReadyEvents = true;
            if (!_frameReadySubscribed)
            {
                vp.FrameReady += _onFrameReady;
                _frameReadySubscribed = true;
            }
        }
        else _sliderSeekValue = -1f;
    }

    /// <summary>Pauses when playing (the pause button).</summary>
    public void PauseVideo()
    {
        if (_videoPlayer is not null && _videoPlayer.IsPlaying) _videoPlayer.Pause();
    }

    /// <summary>A click on the video: play or pause (or, without <see cref="playPauseOnClick"/>, show or hide the controls).</summary>
    public void PlayPauseToggle()
    {
        var vp = _videoPlayer;
        if (vp is null) return;
        if (playPauseOnClick)
        {
            if (vp.IsPlaying) vp.Pause();
            else vp.Play();
        }
        else if (_controlsCurrentlyShown) HideControls();
        else ShowControls();
    }

    private void UpdateControlsVisibility()
    {
        var vp = _videoPlayer!;
        if (!controlsEnabled || autoHideControlsAfter <= 0f) return;
        if (!vp.IsPlaying || !vp.IsPrepared) { ShowControls(); return; }
        var mouse = Input.MousePosition;
        if (Vector3.Distance(mouse, _previousMousePosition) > 10f || Input.TouchCount > 0 || Input.AnyKey)
        {
            ShowControls();
            _noInputFor = 0f;
        }
        else _noInputFor += Time.DeltaTime;
        if (_noInputFor > autoHideControlsAfter) HideControls();
        _previousMousePosition = mouse;
    }

    private void ShowControls()
    {
        if (_controlsCurrentlyShown) return;
        _controlsCurrentlyShown = true;
        if (controlsParent is not null && controlsParent) controlsParent.SetActive(true);
        if (controlsParent is not null && controlsParent) StopFade(controlsParent);
        if (_controlsParentCanvasGroup is not null && _controlsParentCanvasGroup)
            Fade(controlsParent!, _controlsParentCanvasGroup.Alpha, 1f, _setControlsAlpha!, null);
    }

    private void HideControls()
    {
        if (!_controlsCurrentlyShown) return;
        _controlsCurrentlyShown = false;
        if (controlsParent is null || !controlsParent) return;
        StopFade(controlsParent);
        if (_controlsParentCanvasGroup is not null && _controlsParentCanvasGroup)
            Fade(controlsParent, _controlsParentCanvasGroup.Alpha, 0f, _setControlsAlpha!, _deactivateControls);
        else controlsParent.SetActive(false);
    }

    /// <summary>Relative paths are files in the streaming-assets folder; rooted paths and "http..." (any case) pass unchanged.</summary>
    internal static string GetFullPath(string path)
    {
        path ??= "";
        if (Path.IsPathRooted(path) || path.ToLowerInvariant().StartsWith("http", StringComparison.Ordinal)) return path;
        return Application.StreamingAssetsPath + Path.DirectorySeparatorChar + path;
    }

    private bool HasVideoAddress()
    {
        var vp = _videoPlayer!;
        return vp.Source == VideoSource.Url ? !string.IsNullOrWhiteSpace(vp.Url) : vp.Clip is not null && vp.Clip && !string.IsNullOrWhiteSpace(vp.Clip.OriginalPath);
    }

    private void ShowError(string? message)
    {
        if (errorText is not null && errorText) errorText.Value = message ?? "";
        if (errorPanel is not null && errorPanel) errorPanel.SetActive(message is not null);
    }

    private static void SetActive(Button? b, bool active)
    {
        if (b is not null && b && b.SceneObject.ActiveSelf != active) b.SceneObject.SetActive(active);
    }

    // ---- fades ----

    /// <summary>
    /// Fades a canvas group with a tween on the object it belongs to, on real time (UI keeps moving while the
    /// simulation is paused). An object that is not shown takes the end value at once.
    /// </summary>
    private static void Fade(SceneObject owner, float from, float to, Action<float> setAlpha, Action? done)
    {
        if (!owner.ActiveInHierarchy)
        {
            setAlpha(to);
            done?.Invoke();
            return;
        }
        setAlpha(from);
        Tween.Value(owner, from, to, new TweenSettings { Time = SHOW_ANIM_DURATION, EaseType = EaseType.EaseOutQuad, IgnoreTimeScale = true, OnUpdate = setAlpha, OnComplete = done });
    }

    /// <summary>Stops the running fade of an object; its completion (a deactivation) must not run.</summary>
    private static void StopFade(SceneObject owner) => Tween.StopOf(owner);
}
