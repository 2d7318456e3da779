using System.Buffers.Binary;
using Showroom.Engine.Media;

namespace Showroom.Engine.Hosting;

/// <summary>
/// A decoder for headless runs and tests: it pretends to decode a video of a given length, rate and size
/// on the runtime's clock, with the real decoder's timing habits (reports arrive on a later frame, time
/// reports come every half second, the end is reported once). Each picture's first 8 bytes hold its frame
/// index (little-endian), so tests can tell which frame is shown. Every call is recorded in <see cref="Calls"/>.
/// </summary>
public sealed class ScriptedVideoDecoder : IVideoDecoder
{
    private readonly ScriptedVideoDecoderFactory _factory;
    private readonly Queue<VideoDecoderEvent> _ready = new();
    private readonly List<VideoDecoderEvent> _next = new();
    private ScriptedVideo? _video;
    private bool _open, _playing, _started, _newPicture;
    private int _openCountdown = -1;
    private double _position, _lastClock, _lastTimeReport;
    private long _shownFrame = -1, _sequence;
    private byte[] _pixels = Array.Empty<byte>();

    internal ScriptedVideoDecoder(ScriptedVideoDecoderFactory factory) { _factory = factory; }

    /// <summary>Every call, in order: "Open path", "Play", "Pause", "Seek 1.5", "Stop", "Dispose".</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The source of the last <see cref="Open"/>.</summary>
    public string? Source { get; private set; }

    /// <summary>Whether the last <see cref="Open"/> asked for sound.</summary>
    public bool Audio { get; private set; }

    /// <summary>Whether it plays now (after the reports of this frame).</summary>
    public bool Playing => _playing;

    /// <summary>The stream position in seconds.</summary>
    public double Position => _position;

    public bool Disposed { get; private set; }

    public void Open(string source, bool audio)
    {
        Calls.Add("Open " + source);
        Source = source; Audio = audio;
        _video = _factory.Find(source);
        _open = false; _playing = false; _started = false; _position = 0; _shownFrame = -1;
        _openCountdown = Math.Max(0, _video.OpenDelayFrames);
    }

    public void Play()
    {
        Calls.Add("Play");
        if (!_open) return;
        if (_video!.Length > 0 && _position >= _video.Length) { _position = 0; _newPicture = true; }
        _playing = true; _started = true;
        _lastClock = Clock;
        Emit(new VideoDecoderEvent(VideoDecoderEventKind.Playing));
    }

    public void Pause()
    {
        Calls.Add("Pause");
        if (!_open || !_playing) return;
        Advance();
        _playing = false;
        Emit(new VideoDecoderEvent(VideoDecoderEventKind.Paused));
    }

    public void Seek(double seconds)
    {
        Calls.Add(FormattableString.Invariant($"Seek {seconds}"));
        if (!_open) { Emit(new VideoDecoderEvent(VideoDecoderEventKind.SeekDone, seconds)); return; }
        Advance();
        _position = _video!.Length > 0 ? Math.Clamp(seconds, 0, _video.Length) : Math.Max(0, seconds);
        _lastClock = Clock;
        _newPicture = true;
        Emit(new VideoDecoderEvent(VideoDecoderEventKind.SeekDone, _position));
    }

    public void Stop()
    {
        Calls.Add("Stop");
        _open = false; _playing = false; _started = false; _position = 0; _openCountdown = -1;
        Emit(new VideoDecoderEvent(VideoDecoderEventKind.Stopped));
    }

    public bool TryGetEvent(out VideoDecoderEvent report) => _ready.TryDequeue(out report);

    public long LatchFrame()
    {
        if (_openCountdown >= 0 && _openCountdown-- == 0) FinishOpen();
        if (_open)
        {
            Advance();
            long frame = _video!.FrameRate > 0 ? (long)Math.Floor(_position * _video.FrameRate + 1e-6) : 0;
            if (_video.FrameRate > 0 && _video.Length > 0) frame = Math.Min(frame, (long)Math.Round(_video.Length * _video.FrameRate) - 1);
            if ((_started || _newPicture) && (frame != _shownFrame || _newPicture))
            {
                _shownFrame = frame;
                _newPicture = false;
                _sequence++;
                if (_pixels.Length >= 8) BinaryPrimitives.WriteInt64LittleEndian(_pixels, frame);
            }
        }
        // What happened in this frame is reported in the next, as a decoder on its own thread would.
        foreach (var e in _next) _ready.Enqueue(e);
        _next.Clear();
        return _sequence;
    }

    public ReadOnlySpan<byte> FramePixels => _pixels;
    public int FrameWidth => _sequence > 0 && _video is not null ? _video.Width : 0;
    public int FrameHeight => _sequence > 0 && _video is not null ? _video.Height : 0;

    /// <summary>The frame index stamped into the current picture (-1 without one).</summary>
    public long ShownFrame => _pixels.Length >= 8 && _sequence > 0 ? BinaryPrimitives.ReadInt64LittleEndian(_pixels) : -1;

    public void Dispose()
    {
        if (Disposed) return;
        Calls.Add("Dispose");
        Disposed = true;
        _open = false; _playing = false;
    }

    private void FinishOpen()
    {
        var v = _video!;
        if (v.FailWith is not null) { Emit(new VideoDecoderEvent(VideoDecoderEventKind.Failed, Message: v.FailWith)); return; }
        _open = true;
        int size = Math.Max(8, v.Width * v.Height * 4);
        if (_pixels.Length != size) _pixels = new byte[size];
        Emit(new VideoDecoderEvent(VideoDecoderEventKind.Opened, Info: new VideoStreamInfo(v.Length, v.FrameRate, v.Width, v.Height, v.CanSeek)));
    }

    private void Advance()
    {
        double now = Clock;
        if (!_playing) { _lastClock = now; return; }
        _position += now - _lastClock;
        _lastClock = now;
        if (_video!.Length > 0 && _position >= _video.Length)
        {
            _position = _video.Length;
            _playing = false;
            Emit(new VideoDecoderEvent(VideoDecoderEventKind.EndReached));
            return;
        }
        if (_position - _lastTimeReport >= 0.5 || _position < _lastTimeReport)
        {
            _lastTimeReport = Math.Floor(_position * 2) / 2;
            Emit(new VideoDecoderEvent(VideoDecoderEventKind.Time, _lastTimeReport));
        }
    }

    private void Emit(VideoDecoderEvent e) => _next.Add(e);

    private static double Clock => EngineRuntime.Current.TimeState.lastClock;
}
