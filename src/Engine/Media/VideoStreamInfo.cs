namespace Showroom.Engine.Media;

/// <summary>What opening a stream told: length in seconds (0 when unknown, e.g. a live stream), frames per second, picture size, and whether it can seek.</summary>
public readonly record struct VideoStreamInfo(double Length, double FrameRate, int Width, int Height, bool CanSeek);
