using Showroom.Engine.Media;

namespace Showroom.Engine.Hosting;

/// <summary>
/// Makes <see cref="ScriptedVideoDecoder"/>s for tests: sources it was told about behave as told, any other
/// source as <see cref="Default"/>. <see cref="Decoders"/> keeps every decoder made, in order.
/// </summary>
public sealed class ScriptedVideoDecoderFactory : IVideoDecoderFactory
{
    private readonly List<(string endsWith, ScriptedVideo video)> _videos = new();

    /// <summary>How sources nobody described behave.</summary>
    public ScriptedVideo Default { get; set; } = new();

    /// <summary>When set, <see cref="Create"/> fails with this reason (decoding not available).</summary>
    public string? Unavailable { get; set; }

    public List<ScriptedVideoDecoder> Decoders { get; } = new();

    /// <summary>Sources ending with <paramref name="endsWith"/> behave as <paramref name="video"/> (the latest rule wins).</summary>
    public ScriptedVideoDecoderFactory Add(string endsWith, ScriptedVideo video)
    {
        _videos.Add((endsWith, video));
        return this;
    }

    public IVideoDecoder? Create(out string? problem)
    {
        if (Unavailable is not null) { problem = Unavailable; return null; }
        problem = null;
        var d = new ScriptedVideoDecoder(this);
        Decoders.Add(d);
        return d;
    }

    internal ScriptedVideo Find(string source)
    {
        for (int i = _videos.Count - 1; i >= 0; i--)
            if (source.EndsWith(_videos[i].endsWith, StringComparison.Ordinal)) return _videos[i].video;
        return Default;
    }
}
