using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;
using VlcMedia = LibVLCSharp.Shared.Media;
using Showroom.Engine;
using Showroom.Engine.Media;

namespace Showroom.Desktop.Media;

/// <summary>
/// A video decoder on libvlc. The main thread only queues commands and drains reports; one control thread
/// per decoder talks to libvlc, because its calls block (stopping joins its threads) and must never run on
/// libvlc's own threads (that deadlocks). Pictures arrive on libvlc's drawing thread as 32-bit B, G, R, X
/// at the video's real size, are turned into RGBA there and handed over through <see cref="FrameBuffers"/>.
/// <para>
/// Habits of libvlc handled here: a stream cannot start paused with a picture, so a seek before the first
/// play starts it muted at an eighth of the speed from that time and pauses at the first picture (slow, so
/// the pause lands on it even on a busy machine); pausing is waited for before a seek, or the old picture
/// stays; a paused seek that brings no picture starts again from the time asked for; a seek aims at the
/// middle of its picture, as libvlc shows the last picture that starts before the time; while paused
/// libvlc draws the same picture again every ~65 ms, which is not published again; the reported time moves
/// in steps of about half a second (the player interpolates between reports).
/// </para>
/// </summary>
internal sealed unsafe class LibVlcVideoDecoder : IVideoDecoder
{
    private enum Kind { Open, Play, Pause, Seek, Stop, Dispose }
    private readonly record struct Command(Kind Kind, double Seconds = 0, string? Source = null, bool Audio = false);
    private enum State { Closed, Ready, Playing, Paused, Ended }

    private static readonly TimeSpan FileTimeout = TimeSpan.FromSeconds(5), WebTimeout = TimeSpan.FromSeconds(10);

    // ---- shared between threads ----
    private readonly object _gate = new();
    private readonly Queue<Command> _commands = new();
    private readonly ConcurrentQueue<VideoDecoderEvent> _events = new();
    private readonly AutoResetEvent _picture = new(false);
    private volatile FrameBuffers? _buffers;      // written by the control thread, read by the drawing and main threads
    private volatile bool _showEveryPicture;      // playing: every drawn picture is new
    private volatile bool _endSeen, _errorSeen;
    private long _sequence;
    private Thread? _thread;
    private bool _disposed;

    // ---- main thread ----
    private FrameBuffers? _latched;
    private long _latchedSequence;
    private readonly List<FrameBuffers> _owned = new();
    private readonly ConcurrentQueue<FrameBuffers> _created = new(); // sets made by the control thread, for the main thread to own

    // ---- control thread ----
    private VlcMedia? _media;
    private MediaPlayer? _player;
    private State _state;
    private bool _web, _audio, _mutedForPreview;
    private double _startAt, _rate;
    private long _lastReportedMs = -1;
    private bool _lastSeekable = true;
    private string _source = "";

    // Delegates handed to native code live as long as the decoder.
    private readonly MediaPlayer.LibVLCVideoLockCb _lockCb;
    private readonly MediaPlayer.LibVLCVideoUnlockCb _unlockCb;
    private readonly MediaPlayer.LibVLCVideoDisplayCb _displayCb;
    private readonly EventHandler<EventArgs> _onEnd, _onError;

    public LibVlcVideoDecoder()
    {
        _lockCb = OnLock;
        _unlockCb = OnUnlock;
        _displayCb = OnDisplay;
        _onEnd = (_, _) => { _endSeen = true; _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.EndReached)); Wake(); };
        _onError = (_, _) => { _errorSeen = true; Wake(); };
    }

    // ================= main thread =================

    public void Open(string source, bool audio) => Queue(new Command(Kind.Open, Source: source, Audio: audio));
    public void Play() => Queue(new Command(Kind.Play));
    public void Pause() => Queue(new Command(Kind.Pause));
    public void Seek(double seconds) => Queue(new Command(Kind.Seek, seconds));
    public void Stop() => Queue(new Command(Kind.Stop));

    public bool TryGetEvent(out VideoDecoderEvent report) => _events.TryDequeue(out report);

    public long LatchFrame()
    {
        var b = _buffers;
        if (b is not null && b.TryLatch(out long seq))
        {
            _latchedSequence = seq;
            if (!ReferenceEquals(b, _latched))
            {
                _latched = b;
                FreeUnused(b);
            }
        }
        return _latchedSequence;
    }

    /// <summary>
    /// Frees the picture sets of earlier streams: any set that is neither shown nor the one being drawn into.
    /// libvlc draws into the current set only; a set is replaced only after its player was stopped.
    /// </summary>
    private void FreeUnused(FrameBuffers? current)
    {
        while (_created.TryDequeue(out var made)) _owned.Add(made);
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            var s = _owned[i];
            if (ReferenceEquals(s, _latched) || ReferenceEquals(s, current)) continue;
            s.Dispose();
            _owned.RemoveAt(i);
        }
    }

    public ReadOnlySpan<byte> FramePixels => _latched is null ? default : _latched.Front;
    public int FrameWidth => _latched?.Width ?? 0;
    public int FrameHeight => _latched?.Height ?? 0;

    public void Dispose()
    {
        Thread? t;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _commands.Clear();
            _commands.Enqueue(new Command(Kind.Dispose));
            Monitor.PulseAll(_gate);
            t = _thread;
        }
        // The control thread closes libvlc's player; the pictures are freed once it has.
        if (t is not null && !t.Join(TimeSpan.FromSeconds(5)))
        {
            Log.Warning($"Video: {_source}: the decoder did not stop within 5 s; its picture memory is left to the process");
            return;
        }
        _buffers = null;
        _latched = null;
        FreeUnused(null);
    }

    private void Queue(in Command c)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _commands.Enqueue(c);
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "video decoder control" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    private void Wake() { lock (_gate) Monitor.PulseAll(_gate); }

    // ================= libvlc's drawing thread =================

    private IntPtr OnLock(IntPtr opaque, IntPtr planes)
    {
        var b = _buffers;
        *(IntPtr*)planes = b is null ? IntPtr.Zero : b.Back;
        return IntPtr.Zero;
    }

    private void OnUnlock(IntPtr opaque, IntPtr picture, IntPtr planes) { }

    private void OnDisplay(IntPtr opaque, IntPtr picture)
    {
        var b = _buffers;
        if (b is null) return;
        if (b.Publish(_sequence + 1, onlyIfChanged: !_showEveryPicture))
        {
            Interlocked.Increment(ref _sequence);
            _picture.Set();
        }
    }

    // ================= control thread =================

    private void Run()
    {
        try
        {
            while (true)
            {
                Command c = default;
                bool have;
                lock (_gate)
                {
                    // While playing the clock is read ten times a second; otherwise wait for work.
                    while (_commands.Count == 0 && !_endSeen && !_errorSeen)
                        if (!Monitor.Wait(_gate, _state == State.Playing ? 100 : Timeout.Infinite)) break;
                    have = _commands.TryDequeue(out c);
                }
                if (have && !Do(c)) return;
                Watch();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Video: {_source}: the decoder stopped after an error: {e.Message}");
            _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.Failed, Message: "the decoder stopped after an error: " + e.Message));
        }
        finally
        {
            Close();
        }
    }

    private bool Do(in Command c)
    {
        switch (c.Kind)
        {
            case Kind.Open: Close(); OpenStream(c.Source!, c.Audio); break;
            case Kind.Play: PlayStream(); break;
            case Kind.Pause: PauseStream(); break;
            case Kind.Seek:
                {
                    // Later seeks replace earlier ones; each still gets its report.
                    double target = c.Seconds;
                    int count = 1;
                    lock (_gate)
                        while (_commands.TryPeek(out var next) && next.Kind == Kind.Seek) { target = _commands.Dequeue().Seconds; count++; }
                    double landed = SeekStream(target);
                    for (int i = 0; i < count; i++) _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.SeekDone, landed));
                    break;
                }
            case Kind.Stop: Close(); _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.Stopped)); break;
            case Kind.Dispose: return false;
        }
        return true;
    }

    /// <summary>Reads the clock while playing and notices the end and errors.</summary>
    private void Watch()
    {
        var p = _player;
        if (p is null) return;
        if (_errorSeen)
        {
            _errorSeen = false;
            Fail("the video could not be decoded (the stream is damaged or in a format that cannot be played)");
            return;
        }
        if (_endSeen)
        {
            _endSeen = false;
            _state = State.Ended;
            _showEveryPicture = false;
            return;
        }
        if (_state != State.Playing) return;
        long ms = p.Time;
        if (ms >= 0 && ms != _lastReportedMs)
        {
            _lastReportedMs = ms;
            _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.Time, ms / 1000.0));
        }
        bool seekable = p.IsSeekable;
        if (seekable != _lastSeekable)
        {
            _lastSeekable = seekable;
            _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.Seekable, Flag: seekable));
        }
    }

    private void OpenStream(string source, bool audio)
    {
        _source = source;
        _audio = audio;
        _web = source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        var vlc = LibVlcRuntime.Get(out var problem);
        if (vlc is null) { Fail("video decoding is not available: " + problem); return; }
        var media = _web ? new VlcMedia(vlc, new Uri(source)) : new VlcMedia(vlc, source, FromType.FromPath);
        if (!audio) media.AddOption(":no-audio");
        var timeout = _web ? WebTimeout : FileTimeout;
        MediaParsedStatus status;
        try { status = media.Parse(_web ? MediaParseOptions.ParseNetwork : MediaParseOptions.ParseLocal, (int)timeout.TotalMilliseconds).GetAwaiter().GetResult(); }
        catch (Exception e) when (e is VLCException or InvalidOperationException or TaskCanceledException) { media.Dispose(); Fail("the video could not be opened: " + e.Message); return; }
        if (status == MediaParsedStatus.Timeout) { media.Dispose(); Fail(_web ? $"the address did not answer within {timeout.TotalSeconds:0} s" : "opening the file took too long"); return; }
        if (status != MediaParsedStatus.Done) { media.Dispose(); Fail(_web ? "the address could not be read (no answer, or not a video)" : "the file could not be read as a video"); return; }

        int width = 0, height = 0;
        double rate = 0;
        foreach (var t in media.Tracks)
        {
            if (t.TrackType != TrackType.Video) continue;
            var v = t.Data.Video;
            if (v.Width == 0 || v.Height == 0) continue;
            width = (int)v.Width; height = (int)v.Height;
            rate = v.FrameRateDen > 0 ? (double)v.FrameRateNum / v.FrameRateDen : 0;
            break;
        }
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            media.Dispose();
            Fail(width > 8192 || height > 8192 ? $"the picture size {width} x {height} is too large" : "the file is not a video (no picture track was found)");
            return;
        }
        double length = media.Duration > 0 ? media.Duration / 1000.0 : 0;
        _rate = rate;

        var old = _buffers;
        if (old is null || old.Width != width || old.Height != height)
        {
            // An earlier set may still be on screen: the main thread frees it once it shows the new one.
            var made = new FrameBuffers(width, height);
            _created.Enqueue(made);
            _buffers = made;
        }

        var player = new MediaPlayer(media);
        // Ask for the stream's real size: offered the decoder's padded size, libvlc would stretch into it.
        player.SetVideoFormat("RV32", (uint)width, (uint)height, (uint)(width * 4));
        player.SetVideoCallbacks(_lockCb, _unlockCb, _displayCb);
        player.EndReached += _onEnd;
        player.EncounteredError += _onError;
        _media = media;
        _player = player;
        _state = State.Ready;
        _startAt = 0;
        _lastReportedMs = -1;
        _lastSeekable = true;
        _endSeen = _errorSeen = false;
        _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.Opened, Info: new VideoStreamInfo(length, rate, width, height, true)));
    }

    private void PlayStream()
    {
        var p = _player;
        if (p is null) return;
        switch (_state)
        {
            case State.Ready:
                if (!Start(_startAt, mute: false)) return;
                break;
            case State.Ended:
                p.Stop();
                _state = State.Ready;
                if (!Start(_startAt >= LengthSeconds - 0.05 ? 0 : _startAt, mute: false)) return;
                break;
            case State.Paused:
                if (_mutedForPreview) { p.Mute = false; _mutedForPreview = false; }
                _showEveryPicture = true;
                p.SetPause(false);
                WaitFor(p, VLCState.Playing, VLCState.Ended);
                break;
            default: return;
        }
        _state = State.Playing;
        _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.Playing));
    }

    private void PauseStream()
    {
        var p = _player;
        if (p is null || _state != State.Playing) return;
        _showEveryPicture = false;
        p.SetPause(true);
        WaitFor(p, VLCState.Paused, VLCState.Ended);
        _state = State.Paused;
        long ms = p.Time;
        if (ms >= 0) _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.Time, ms / 1000.0));
        _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.Paused));
    }

    private double SeekStream(double seconds)
    {
        var p = _player;
        if (p is null) return seconds;
        if (LengthSeconds > 0) seconds = Math.Clamp(seconds, 0, LengthSeconds);
        switch (_state)
        {
            case State.Ready:
            case State.Ended:
                _startAt = seconds;
                if (PlayIsNext()) return seconds; // it starts from here anyway
                ShowPausedAt(seconds);
                return seconds;
            case State.Playing:
                _picture.Reset();
                p.Time = TargetMs(seconds);
                _lastReportedMs = -1;
                _picture.WaitOne(TimeSpan.FromSeconds(1));
                return seconds;
            case State.Paused:
                _picture.Reset();
                p.Time = TargetMs(seconds);
                // Now and then a paused seek brings no picture (near the end, or when the pause had not quite
                // settled): start again from there instead, which always shows one.
                if (!_picture.WaitOne(TimeSpan.FromMilliseconds(600))) ShowPausedAt(seconds);
                return seconds;
        }
        return seconds;
    }

    /// <summary>Shows the picture at a time without playing: (re)starts muted from there and pauses at the first picture.</summary>
    private void ShowPausedAt(double seconds)
    {
        var p = _player!;
        if (_state != State.Ready) { p.Stop(); _state = State.Ready; }
        _startAt = seconds;
        _picture.Reset();
        // At an eighth of the speed the next picture is a quarter of a second away, so the pause below
        // lands on the first picture even on a busy machine.
        p.SetRate(0.125f);
        if (!Start(seconds, mute: true)) return;
        _picture.WaitOne(_web ? WebTimeout : FileTimeout);
        _showEveryPicture = false;
        p.SetPause(true);
        WaitFor(p, VLCState.Paused, VLCState.Ended);
        p.SetRate(1f);
        _state = State.Paused;
    }

    private bool Start(double at, bool mute)
    {
        var p = _player!;
        _media!.AddOption(":start-time=" + (at > 0.001 ? TargetMs(at) / 1000.0 : 0).ToString("0.###", CultureInfo.InvariantCulture));
        _mutedForPreview = mute && _audio;
        p.Mute = _mutedForPreview;
        if (!mute) p.SetRate(1f);
        _showEveryPicture = true;
        _endSeen = false;
        if (!p.Play()) { Fail("playback could not be started"); return false; }
        if (!WaitFor(p, VLCState.Playing, VLCState.Ended))
        {
            if (p.State == VLCState.Error) { Fail("the video could not be decoded"); return false; }
        }
        return true;
    }

    /// <summary>
    /// libvlc shows the last picture that starts before the time asked for, so a seek to a picture's own start
    /// time lands one picture early: aim at the middle of the picture instead.
    /// </summary>
    private long TargetMs(double seconds)
    {
        double t = seconds + (_rate > 0 ? 0.5 / _rate : 0);
        if (LengthSeconds > 0) t = Math.Min(t, LengthSeconds);
        return (long)Math.Round(t * 1000);
    }

    private bool PlayIsNext()
    {
        lock (_gate) return _commands.TryPeek(out var next) && next.Kind == Kind.Play;
    }

    private double LengthSeconds => _media is not null && _media.Duration > 0 ? _media.Duration / 1000.0 : 0;

    /// <summary>Waits until the player is in one of the states (or in error); false on time-out or error.</summary>
    private bool WaitFor(MediaPlayer p, VLCState a, VLCState b)
    {
        var sw = Stopwatch.StartNew();
        var limit = _web ? WebTimeout : FileTimeout;
        while (sw.Elapsed < limit)
        {
            var s = p.State;
            if (s == a || s == b) return true;
            if (s == VLCState.Error) return false;
            Thread.Sleep(2);
        }
        return false;
    }

    private void Fail(string reason)
    {
        Close();
        _events.Enqueue(new VideoDecoderEvent(VideoDecoderEventKind.Failed, Message: reason));
    }

    private void Close()
    {
        _showEveryPicture = false;
        var p = _player;
        var m = _media;
        _player = null;
        _media = null;
        _state = State.Closed;
        if (p is not null)
        {
            p.EndReached -= _onEnd;
            p.EncounteredError -= _onError;
            try { p.Stop(); } catch (Exception e) when (e is VLCException or ObjectDisposedException) { }
            p.Dispose();
        }
        m?.Dispose();
        _endSeen = _errorSeen = false;
    }

}
