using Showroom.Engine.Rendering;

namespace Showroom.Engine.Media;

/// <summary>
/// Plays a video file or an http/https stream into a render texture, with sound through the system's
/// output. All members are for the main thread, and every notification is raised on it, in the frame's
/// systems update (step 7).
/// <para>
/// States: unprepared, preparing, prepared (paused or playing). <see cref="Prepare"/> opens the video and
/// decodes the picture at the start position, so a prepared player shows a picture before it plays.
/// <see cref="Play"/> on an unprepared player prepares first. <see cref="Stop"/> returns to unprepared
/// with the time at 0. A time or frame set while unprepared is kept and used by the next preparation.
/// The player works only while it is active and enabled; disabling it stops it.
/// </para>
/// <para>
/// Sources: an absolute file path, or an absolute http or https address. Anything else (relative paths,
/// other schemes) is refused with an error, because the text comes from scene data and a player must never
/// be made to open devices, other protocols or local files by a crafted address.
/// </para>
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>A notification without arguments (preparation completed, loop point reached, seek completed, started).</summary>
    public delegate void EventHandler(VideoPlayer source);
    /// <summary>A new picture is shown: its frame index.</summary>
    public delegate void FrameReadyEventHandler(VideoPlayer source, long frameIdx);
    /// <summary>The video cannot be played: why.</summary>
    public delegate void ErrorEventHandler(VideoPlayer source, string message);

    private VideoSource _source = VideoSource.VideoClip;
    private string _url = "";
    private VideoClip? _clip;

    /// <summary>Where the video comes from. Changing it stops the player.</summary>
    [Serialized] public VideoSource Source { get => _source; set { if (_source != value) { StopForNewSource(); _source = value; } } }

    /// <summary>An absolute file path or http/https address, used when <see cref="Source"/> is Url. Changing it stops the player.</summary>
    [Serialized] public string Url { get => _url; set { value ??= ""; if (_url != value) { if (_source == VideoSource.Url) StopForNewSource(); _url = value; } } }

    /// <summary>The clip, used when <see cref="Source"/> is VideoClip. Changing it stops the player.</summary>
    [Serialized] public VideoClip? Clip { get => _clip; set { if (!ReferenceEquals(_clip, value)) { if (_source == VideoSource.VideoClip) StopForNewSource(); _clip = value; } } }

    /// <summary>Start playing as soon as the player is enabled.</summary>
    [Serialized] public bool PlayOnAwake { get; set; } = true;

    /// <summary>Start again from the beginning at the end.</summary>
    [Serialized] public bool IsLooping { get; set; }

    /// <summary>Sound or none; takes effect at the next preparation.</summary>
    [Serialized] public VideoAudioOutputMode AudioOutputMode { get; set; } = VideoAudioOutputMode.Direct;

    /// <summary>The texture the pictures go to (created again after a release when the next picture comes).</summary>
    [Serialized] public RenderTexture? TargetTexture { get; set; }

    /// <summary>Raise <see cref="FrameReady"/> for every new picture (off by default: it runs per picture).</summary>
    public bool SendFrameReadyEvents { get; set; }

    /// <summary>Preparation is done: length, rate and size are known and the start picture is decoded or on its way.</summary>
    public event EventHandler? PrepareCompleted;
    /// <summary>Playback reached the end (raised also when looping).</summary>
    public event EventHandler? LoopPointReached;
    /// <summary>A seek is done (the picture at the new time follows).</summary>
    public event EventHandler? SeekCompleted;
    /// <summary>A new picture is shown; only while <see cref="SendFrameReadyEvents"/> is set.</summary>
    public event FrameReadyEventHandler? FrameReady;
    /// <summary>The video cannot be opened or decoded. The player is unprepared afterwards.</summary>
    public event ErrorEventHandler? ErrorReceived;

    private IVideoDecoder? _decoder;
    private bool _preparing, _prepared, _playRequested, _clockRunning, _ended;
    private int _stopsInFlight, _seeksInFlight;
    private VideoStreamInfo _info;
    private double _timeBase, _timeBaseAt;
    private double? _pendingTime;
    private long? _pendingFrame;
    private long _frameSequence;
    private int _frameWidth, _frameHeight;
    private RenderTexture? _ownTexture;
    private string _openedSource = "";

    // ---- read-outs ----

    /// <summary>True once preparation completed, until a stop, a new source or an error.</summary>
    public bool IsPrepared => _prepared;
    /// <summary>True from <see cref="Play"/> until a pause, a stop, the end (without looping) or an error; also while it still prepares.</summary>
    public bool IsPlaying => _playRequested;
    /// <summary>Prepared and not playing.</summary>
    public bool IsPaused => _prepared && !_playRequested;
    /// <summary>Whether the time can be set: true until a prepared stream says it cannot seek (a live stream).</summary>
    public bool CanSetTime => !_prepared || _info.CanSeek;
    /// <summary>Length in seconds (0 until prepared, or for a live stream).</summary>
    public double Length => _prepared ? _info.Length : 0;
    /// <summary>Frames per second (0 until prepared).</summary>
    public float FrameRate => _prepared ? (float)_info.FrameRate : 0f;
    /// <summary>Number of frames of the prepared video (0 until prepared).</summary>
    public ulong FrameCount => _prepared && _info.FrameRate > 0 && _info.Length > 0 ? (ulong)Math.Round(_info.Length * _info.FrameRate, MidpointRounding.ToEven) : 0;
    /// <summary>Picture width in pixels (0 until prepared).</summary>
    public int Width => _prepared ? _info.Width : 0;
    /// <summary>Picture height in pixels (0 until prepared).</summary>
    public int Height => _prepared ? _info.Height : 0;
    /// <summary>Why the last preparation failed, or null.</summary>
    public string? LastError { get; private set; }
    /// <summary>The absolute path or address of the current source, once a preparation began.</summary>
    public string OpenedSource => _openedSource;

    /// <summary>
    /// The position in seconds. While playing it runs on with the real clock between the decoder's reports.
    /// Setting it seeks (clamped to the video); while unprepared the value is kept for the next preparation.
    /// </summary>
    public double Time
    {
        get
        {
            if (!_prepared) return _pendingTime ?? (_pendingFrame is { } f && _info.FrameRate > 0 ? f / _info.FrameRate : 0);
            return CurrentTime();
        }
        set
        {
            if (!double.IsFinite(value)) { Log.Warning($"Video: {SceneObject.Name}: ignored a time that is not a number"); return; }
            value = Math.Max(0, value);
            if (!_prepared) { _pendingTime = value; _pendingFrame = null; return; }
            if (!_info.CanSeek) { Log.Warning($"Video: {_openedSource}: the stream cannot seek"); return; }
            if (_info.Length > 0) value = Math.Min(value, _info.Length);
            SeekTo(value);
        }
    }

    /// <summary>The frame shown (time x rate). Setting it seeks to that frame; while unprepared the value is kept.</summary>
    public long Frame
    {
        get
        {
            if (!_prepared) return _pendingFrame ?? 0;
            long f = (long)Math.Floor(CurrentTime() * _info.FrameRate + 1e-6);
            ulong count = FrameCount;
            if (count > 0 && (ulong)f >= count) f = (long)count - 1;
            return Math.Max(0, f);
        }
        set
        {
            value = Math.Max(0, value);
            if (!_prepared || _info.FrameRate <= 0) { _pendingFrame = value; _pendingTime = null; return; }
            Time = value / _info.FrameRate;
        }
    }

    /// <summary>The texture pictures go to: <see cref="TargetTexture"/>, else one of the video's size made with the first picture.</summary>
    public Texture? Texture => TargetTexture is not null && TargetTexture ? TargetTexture : _ownTexture;

    /// <summary>Increases with every new picture taken from the decoder (0 before the first).</summary>
    public long FrameSequence => _frameSequence;

    /// <summary>
    /// The current picture for drawing: RGBA, 8 bits each, top row first. Valid until the next frame's
    /// systems update. False when there is none.
    /// </summary>
    public bool TryGetFrame(out ReadOnlySpan<byte> rgba, out int width, out int height)
    {
        width = _frameWidth; height = _frameHeight;
        if (_decoder is null || _frameSequence == 0 || width <= 0 || height <= 0) { rgba = default; return false; }
        rgba = _decoder.FramePixels;
        return rgba.Length >= width * height * 4;
    }

    // ---- operations ----

    /// <summary>Opens the video and decodes its start picture; <see cref="PrepareCompleted"/> follows. Nothing when prepared or preparing.</summary>
    public void Prepare()
    {
        if (!CanOperate("prepare")) return;
        if (_prepared || _preparing) return;
        string text = _source == VideoSource.VideoClip ? (_clip is not null && _clip ? _clip.OriginalPath : "") : _url;
        if (!TryResolveSource(text, out var resolved, out var problem)) { Fail(string.IsNullOrWhiteSpace(text) ? "" : text, problem!); return; }
        _openedSource = resolved;
        if (_decoder is null)
        {
            var factory = VideoSystem.Instance?.Factory;
            string? why = "no video decoder is installed";
            _decoder = factory?.Create(out why);
            if (_decoder is null) { Fail(resolved, "video decoding is not available: " + why); return; }
            VideoSystem.Instance?.Owns(this);
        }
        LastError = null;
        _preparing = true;
        _ended = false;
        _decoder.Open(resolved, AudioOutputMode != VideoAudioOutputMode.None);
    }

    /// <summary>Plays (preparing first when needed); at the end it starts from the beginning again.</summary>
    public void Play()
    {
        if (!CanOperate("play")) return;
        if (_playRequested && (_prepared || _preparing)) return;
        _playRequested = true;
        if (_prepared)
        {
            if (_ended) { _ended = false; _timeBase = 0; _timeBaseAt = Now; }
            _decoder!.Play();
        }
        else if (!_preparing)
        {
            Prepare();
            if (!_preparing) _playRequested = false;
        }
    }

    /// <summary>Pauses while playing; the picture stays.</summary>
    public void Pause()
    {
        if (!_playRequested) return;
        _timeBase = CurrentTimeForPause();
        _timeBaseAt = Now;
        _playRequested = false;
        _clockRunning = false;
        if (_prepared) _decoder!.Pause();
    }

    /// <summary>Stops and unprepares: the time reads 0 and a kept start time is dropped. The last picture stays in the texture.</summary>
    public void Stop()
    {
        if (_decoder is not null && (_prepared || _preparing))
        {
            _decoder.Stop();
            _stopsInFlight++;
        }
        _prepared = _preparing = _playRequested = _clockRunning = _ended = false;
        _seeksInFlight = 0;
        _timeBase = 0;
        _pendingTime = null;
        _pendingFrame = null;
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        VideoSystem.Instance?.Register(this);
        if (PlayOnAwake && HasSource) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        VideoSystem.Instance?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        ReleaseDecoder();
        VideoSystem.Instance?.Disowns(this);
        if (_ownTexture is not null) Destroy(_ownTexture);
    }

    /// <summary>Closes the decoder for good (destruction, or the end of the runtime); a later preparation makes a new one.</summary>
    internal void ReleaseDecoder()
    {
        var d = _decoder;
        _decoder = null;
        _prepared = _preparing = _playRequested = _clockRunning = false;
        _stopsInFlight = _seeksInFlight = 0;
        _frameSequence = 0;
        d?.Dispose();
    }

    // ---- the frame ----

    /// <summary>Step 7 (from <see cref="VideoSystem"/>): handle the decoder's reports, then take its newest picture.</summary>
    internal void Pump()
    {
        var d = _decoder;
        if (d is null) return;
        while (d.TryGetEvent(out var e))
        {
            Handle(e);
            if (!ReferenceEquals(d, _decoder) || !Enabled || IsDestroyed) return; // a notification disabled or destroyed us
        }
        long seq = d.LatchFrame();
        if (seq == 0 || seq == _frameSequence) return;
        _frameSequence = seq;
        _frameWidth = d.FrameWidth;
        _frameHeight = d.FrameHeight;
        var target = TargetTexture;
        if (target is not null && target) target.EnsureCreated();
        else EnsureOwnTexture(_frameWidth, _frameHeight);
        if (SendFrameReadyEvents && _stopsInFlight == 0) FrameReady?.Invoke(this, Frame);
    }

    private void Handle(in VideoDecoderEvent e)
    {
        if (e.Kind == VideoDecoderEventKind.Stopped) { if (_stopsInFlight > 0) _stopsInFlight--; return; }
        if (_stopsInFlight > 0) return; // reports of a stream that was stopped since
        switch (e.Kind)
        {
            case VideoDecoderEventKind.Opened:
                if (!_preparing) return;
                Opened(e.Info);
                break;
            case VideoDecoderEventKind.Failed:
                Fail(_openedSource, e.Message ?? "the video could not be decoded");
                break;
            case VideoDecoderEventKind.Playing:
                if (!_prepared) return;
                _timeBaseAt = Now;
                _clockRunning = _playRequested;
                break;
            case VideoDecoderEventKind.Paused:
                if (_clockRunning) { _timeBase = CurrentTime(); _timeBaseAt = Now; }
                _clockRunning = false;
                break;
            case VideoDecoderEventKind.Time:
                if (!_prepared || _seeksInFlight > 0) return;
                double now = CurrentTime();
                // Reports come a few times a second; small steps back are report jitter, not a seek.
                if (!_clockRunning || e.Seconds > now || now - e.Seconds > 0.3) { _timeBase = e.Seconds; _timeBaseAt = Now; }
                break;
            case VideoDecoderEventKind.SeekDone:
                if (_seeksInFlight > 0) _seeksInFlight--;
                if (_seeksInFlight == 0) { _timeBase = e.Seconds; _timeBaseAt = Now; }
                SeekCompleted?.Invoke(this);
                break;
            case VideoDecoderEventKind.EndReached:
                if (!_prepared) return;
                _clockRunning = false;
                _timeBase = _info.Length > 0 ? _info.Length : CurrentTime();
                _timeBaseAt = Now;
                if (IsLooping && _playRequested)
                {
                    LoopPointReached?.Invoke(this);
                    if (!_playRequested || !_prepared) return; // a listener paused or stopped
                    SeekTo(0);
                    _decoder!.Play();
                }
                else
                {
                    _playRequested = false;
                    _ended = true;
                    LoopPointReached?.Invoke(this);
                }
                break;
            case VideoDecoderEventKind.Seekable:
                if (_prepared) _info = _info with { CanSeek = e.Flag };
                break;
        }
    }

    private void Opened(in VideoStreamInfo info)
    {
        _preparing = false;
        _prepared = true;
        _info = info;
        if (_source == VideoSource.VideoClip && _clip is not null && _clip) _clip.Learn(info);
        double start = _pendingTime ?? (_pendingFrame is { } f && info.FrameRate > 0 ? f / info.FrameRate : 0);
        if (info.Length > 0) start = Math.Min(start, info.Length);
        _pendingTime = null;
        _pendingFrame = null;
        _timeBase = start;
        _timeBaseAt = Now;
        if (TargetTexture is null || !TargetTexture) EnsureOwnTexture(info.Width, info.Height);
        // The start picture is decoded in every case; playback then starts from there when asked.
        SeekTo(start);
        if (_playRequested) _decoder!.Play();
        PrepareCompleted?.Invoke(this);
    }

    /// <summary>Without a target texture the player draws into one of its own, of the picture's size and created.</summary>
    private void EnsureOwnTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (_ownTexture is null || _ownTexture.Width != width || _ownTexture.Height != height)
        {
            if (_ownTexture is not null) Destroy(_ownTexture);
            _ownTexture = new RenderTexture(width, height, 0) { Name = "Video " + SceneObject.Name };
        }
        _ownTexture.EnsureCreated();
    }

    private void SeekTo(double seconds)
    {
        _decoder!.Seek(seconds);
        _seeksInFlight++;
        _ended = false;
        _timeBase = seconds;
        _timeBaseAt = Now;
    }

    private void Fail(string source, string reason)
    {
        if (_decoder is not null && (_prepared || _preparing)) { _decoder.Stop(); _stopsInFlight++; }
        _prepared = _preparing = _playRequested = _clockRunning = false;
        _seeksInFlight = 0;
        string what = source.Length > 0 ? source : SceneObject.Name;
        LastError = reason;
        Log.Error($"Video: cannot play {what}: {reason}");
        ErrorReceived?.Invoke(this, $"{what}: {reason}");
    }

    private double CurrentTime()
    {
        if (!_clockRunning || _seeksInFlight > 0) return _timeBase;
        double t = _timeBase + (Now - _timeBaseAt);
        return _info.Length > 0 ? Math.Min(t, _info.Length) : t;
    }

    private double CurrentTimeForPause() => _prepared ? CurrentTime() : Time;

    private static double Now => EngineRuntime.Current.TimeState.lastClock;

    private bool HasSource => _source == VideoSource.VideoClip ? _clip is not null && _clip : !string.IsNullOrWhiteSpace(_url);

    // Enabled on an active object is enough: a component beside it may call in from its own OnEnable before ours ran.
    private bool CanOperate(string what)
    {
        if (!IsDestroyed && Enabled && SceneObject.ActiveInHierarchy)
        {
            VideoSystem.Instance?.Register(this);
            return true;
        }
        Log.Warning($"Video: {SceneObject.Name}: cannot {what} while the video player is not active and enabled");
        return false;
    }

    private void StopForNewSource()
    {
        if (_prepared || _preparing || _playRequested) Stop();
        _ended = false;
        LastError = null;
    }

    /// <summary>
    /// Checks a source text: an absolute http/https address (returned in its normal form) or an absolute path
    /// of an existing file (returned in full). Anything else gives the reason it is refused.
    /// </summary>
    public static bool TryResolveSource(string? text, out string resolved, out string? problem)
    {
        resolved = "";
        if (string.IsNullOrWhiteSpace(text)) { problem = "no video source is set"; return false; }
        text = text.Trim();
        if (Application.IsWebAddress(text, out var uri)) { resolved = uri.AbsoluteUri; problem = null; return true; }
        int colon = text.IndexOf(':');
        bool driveLetter = colon == 1 && char.IsAsciiLetter(text[0]) && OperatingSystem.IsWindows();
        if (colon > 0 && !driveLetter && text.AsSpan(0, colon).IndexOfAny('/', '\\') < 0)
        {
            problem = "only files and http or https addresses are played";
            return false;
        }
        if (!Path.IsPathRooted(text)) { problem = "the path is not absolute (and not an http or https address)"; return false; }
        string full;
        try { full = Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { problem = "the path is not valid: " + e.Message; return false; }
        if (Directory.Exists(full)) { problem = "the path is a folder, not a video file"; return false; }
        if (!File.Exists(full)) { problem = "the file does not exist"; return false; }
        resolved = full;
        problem = null;
        return true;
    }
}
