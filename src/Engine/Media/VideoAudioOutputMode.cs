namespace Showroom.Engine.Media;

/// <summary>What a <see cref="VideoPlayer"/> does with the video's sound.</summary>
public enum VideoAudioOutputMode
{
    /// <summary>Silent: the sound is not even decoded.</summary>
    None,
    /// <summary>Through the system's sound output (silent where the machine has none).</summary>
    Direct,
}
