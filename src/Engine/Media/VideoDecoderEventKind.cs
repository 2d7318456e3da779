namespace Showroom.Engine.Media;

/// <summary>What a decoder report says.</summary>
public enum VideoDecoderEventKind
{
    /// <summary>The stream is open: <see cref="VideoDecoderEvent.Info"/> holds its length, rate and size.</summary>
    Opened,
    /// <summary>Opening or decoding failed: <see cref="VideoDecoderEvent.Message"/> says why.</summary>
    Failed,
    /// <summary>Playback runs (after <see cref="IVideoDecoder.Play"/>).</summary>
    Playing,
    /// <summary>Playback is paused.</summary>
    Paused,
    /// <summary>The stream's clock: <see cref="VideoDecoderEvent.Seconds"/> is the position now.</summary>
    Time,
    /// <summary>A seek is done: <see cref="VideoDecoderEvent.Seconds"/> is where it landed.</summary>
    SeekDone,
    /// <summary>Playback reached the end of the stream.</summary>
    EndReached,
    /// <summary>The stream was closed by <see cref="IVideoDecoder.Stop"/>.</summary>
    Stopped,
    /// <summary>Whether the stream can seek changed: <see cref="VideoDecoderEvent.Flag"/>.</summary>
    Seekable,
}
