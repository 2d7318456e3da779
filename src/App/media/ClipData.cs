using Showroom.Engine.Media;

/// <summary>A video handed between the embedded and the full-screen player: the clip, the time in seconds and whether it plays.</summary>
public struct ClipData
{
    public VideoClip? clip;
    public double time;
    public bool isPlaying;
}
