using Showroom.Engine.Media;

namespace Showroom.Desktop.Media;

/// <summary>Makes libvlc decoders (works with or without a window: pictures come back to memory).</summary>
public sealed class LibVlcDecoderFactory : IVideoDecoderFactory
{
    /// <summary>Whether libvlc can be loaded on this machine; <paramref name="problem"/> says why not.</summary>
    public static bool IsAvailable(out string? problem) => LibVlcRuntime.Get(out problem) is not null;

    public IVideoDecoder? Create(out string? problem)
    {
        if (LibVlcRuntime.Get(out problem) is null) return null;
        return new LibVlcVideoDecoder();
    }
}
