namespace Showroom.Engine.Media;

/// <summary>Where a <see cref="VideoPlayer"/> takes its video from.</summary>
public enum VideoSource
{
    /// <summary>The clip asset in <see cref="VideoPlayer.Clip"/>.</summary>
    VideoClip,
    /// <summary>The path or web address in <see cref="VideoPlayer.Url"/>.</summary>
    Url,
}
