using System.Diagnostics;
using Showroom.Engine;
using Showroom.Engine.Media;

namespace Showroom.Bench.Media;

/// <summary>The video benchmarks' clip: the shipped 720p turntable video, looping, played until pictures flow.</summary>
internal static class ShippedClip
{
    public static string Path => System.IO.Path.Combine(AssetPaths.DefaultRoot(), "media", "korvela-turntable.mp4");

    /// <summary>A player of the clip on <paramref name="owner"/>, playing; <paramref name="frame"/> runs one app frame.</summary>
    public static VideoPlayer Play(SceneObject owner, Action frame)
    {
        // No sound device is needed to measure (and a server has none).
        Environment.SetEnvironmentVariable("SHOWROOM_AUDIO", Environment.GetEnvironmentVariable("SHOWROOM_AUDIO") ?? "none");
        if (!File.Exists(Path)) throw new FileNotFoundException("the video benchmarks play the shipped clip", Path);
        var player = owner.AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.Source = VideoSource.Url;
        player.Url = Path;
        player.IsLooping = true;
        player.Play();
        var wait = Stopwatch.StartNew();
        while (player.FrameSequence < 10 && wait.Elapsed < TimeSpan.FromSeconds(15)) frame();
        if (player.FrameSequence < 10) throw new InvalidOperationException("the clip does not play: " + player.LastError);
        return player;
    }
}
