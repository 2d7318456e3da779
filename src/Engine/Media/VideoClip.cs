namespace Showroom.Engine.Media;

/// <summary>
/// A video as an asset: where it is (an absolute file path or an http/https address) and, once a player has
/// opened it, its length, frame rate and picture size. Players compare clips by reference.
/// </summary>
public sealed class VideoClip : EngineObject
{
    /// <summary>The absolute file path or web address the clip plays from.</summary>
    public string OriginalPath { get; }

    /// <summary>Length in seconds; 0 until a player has opened the clip.</summary>
    public double Length { get; internal set; }

    /// <summary>Frames per second; 0 until a player has opened the clip.</summary>
    public double FrameRate { get; internal set; }

    /// <summary>Number of frames (length x rate, rounded); 0 until a player has opened the clip.</summary>
    public ulong FrameCount => FrameRate > 0 && Length > 0 ? (ulong)Math.Round(Length * FrameRate, MidpointRounding.ToEven) : 0;

    /// <summary>Picture width in pixels; 0 until a player has opened the clip.</summary>
    public int Width { get; internal set; }

    /// <summary>Picture height in pixels; 0 until a player has opened the clip.</summary>
    public int Height { get; internal set; }

    /// <summary>A clip that plays from <paramref name="originalPath"/> (an absolute path or an http/https address).</summary>
    public VideoClip(string originalPath)
    {
        OriginalPath = originalPath ?? "";
        Name = OriginalPath.Length == 0 ? "VideoClip" : Path.GetFileNameWithoutExtension(OriginalPath);
    }

    internal void Learn(in VideoStreamInfo info)
    {
        if (info.Length > 0) Length = info.Length;
        if (info.FrameRate > 0) FrameRate = info.FrameRate;
        if (info.Width > 0) { Width = info.Width; Height = info.Height; }
    }

    public override string ToString() => $"VideoClip {OriginalPath}";
}
