namespace Showroom.Engine.Media;

/// <summary>Makes decoders for video players. The composition root installs one in <see cref="VideoSystem.DecoderFactory"/>.</summary>
public interface IVideoDecoderFactory
{
    /// <summary>
    /// A new decoder, or null with <paramref name="problem"/> saying why decoding is not available on this
    /// machine (for example a missing system library). Called on the main thread.
    /// </summary>
    IVideoDecoder? Create(out string? problem);
}
