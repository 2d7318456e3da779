namespace Showroom.Engine.Media;

/// <summary>One report of a decoder (see <see cref="VideoDecoderEventKind"/> for which members are set).</summary>
public readonly record struct VideoDecoderEvent(VideoDecoderEventKind Kind, double Seconds = 0, VideoStreamInfo Info = default, string? Message = null, bool Flag = false);
