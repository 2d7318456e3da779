namespace Showroom.Engine.Hosting;

/// <summary>What a <see cref="ScriptedVideoDecoder"/> pretends a source is.</summary>
public sealed class ScriptedVideo
{
    public double Length { get; init; } = 10;
    public double FrameRate { get; init; } = 30;
    public int Width { get; init; } = 64;
    public int Height { get; init; } = 36;
    public bool CanSeek { get; init; } = true;
    /// <summary>Frames until the open is reported (0: with the next frame's reports).</summary>
    public int OpenDelayFrames { get; init; }
    /// <summary>When set, opening fails with this reason.</summary>
    public string? FailWith { get; init; }
}
