namespace Showroom.Engine.Media;

/// <summary>
/// One video decoder, owned by one <see cref="VideoPlayer"/>. Every member is called on the main thread and
/// returns at once: the decoder does its slow work (opening, starting, stopping, seeking) elsewhere and
/// reports what happened through <see cref="TryGetEvent"/>, which the player drains once per frame. Decoded
/// pictures go into a buffer the main thread makes current with <see cref="LatchFrame"/>.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>
    /// Starts opening <paramref name="source"/> (an absolute file path or an absolute http/https address,
    /// already checked by the player). Reports <see cref="VideoDecoderEventKind.Opened"/> with the stream's
    /// length, frame rate and picture size, or <see cref="VideoDecoderEventKind.Failed"/> with the reason.
    /// Opening closes what was open before. Nothing plays until <see cref="Play"/> or <see cref="Seek"/>.
    /// </summary>
    void Open(string source, bool audio);

    /// <summary>Starts or resumes playback (from the last seek position, else the start). Reports Playing.</summary>
    void Play();

    /// <summary>Pauses playback; the current picture stays. Reports Paused.</summary>
    void Pause();

    /// <summary>
    /// Moves to <paramref name="seconds"/>. While paused (or before the first play) the picture at that time is
    /// decoded and shown without playing on. Later seeks replace earlier ones that have not been done yet.
    /// </summary>
    void Seek(double seconds);

    /// <summary>Stops and closes the stream; a later <see cref="Open"/> starts again. Reports Stopped.</summary>
    void Stop();

    /// <summary>Takes the next pending report, if any (main thread).</summary>
    bool TryGetEvent(out VideoDecoderEvent report);

    /// <summary>
    /// Makes the newest decoded picture the current one and returns its sequence number (increasing; 0 while
    /// no picture has been decoded). The current picture's pixels stay unchanged until the next call.
    /// </summary>
    long LatchFrame();

    /// <summary>The current picture: RGBA, 8 bits each, top row first, <see cref="FrameWidth"/> x 4 bytes a row.</summary>
    ReadOnlySpan<byte> FramePixels { get; }

    /// <summary>Width of the current picture in pixels (0 without one).</summary>
    int FrameWidth { get; }

    /// <summary>Height of the current picture in pixels (0 without one).</summary>
    int FrameHeight { get; }
}
