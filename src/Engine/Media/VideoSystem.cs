namespace Showroom.Engine.Media;

/// <summary>
/// Runs the video players: in the frame's systems update (step 7) each enabled player takes its decoder's
/// reports and newest picture, and raises its notifications there, on the main thread. The window layer
/// reads <see cref="ActivePlayers"/> when it draws, to upload new pictures.
/// </summary>
public sealed class VideoSystem : EngineSystem
{
    private readonly List<VideoPlayer> _players = new();
    private readonly List<VideoPlayer> _withDecoders = new();
    private readonly List<VideoPlayer> _scratch = new();

    /// <summary>
    /// The decoder maker for runtimes that set none of their own (the composition root installs the real
    /// one here once per process). Null: video players report that decoding is not available.
    /// </summary>
    public static IVideoDecoderFactory? DefaultDecoderFactory { get; set; }

    /// <summary>This runtime's decoder maker (tests set a scripted one); falls back to <see cref="DefaultDecoderFactory"/>.</summary>
    public IVideoDecoderFactory? DecoderFactory { get; set; }

    /// <summary>The system of the current runtime, if it has one.</summary>
    public static VideoSystem? Instance => EngineRuntime.TryCurrent?.GetSystem<VideoSystem>();

    /// <summary>Enabled players, in the order they were enabled (main thread; do not keep the list).</summary>
    public IReadOnlyList<VideoPlayer> ActivePlayers => _players;

    internal IVideoDecoderFactory? Factory => DecoderFactory ?? DefaultDecoderFactory;

    internal void Register(VideoPlayer player)
    {
        if (!_players.Contains(player)) _players.Add(player);
    }

    internal void Unregister(VideoPlayer player) => _players.Remove(player);

    /// <summary>A player that made a decoder: its decoder is closed when the runtime ends, enabled or not.</summary>
    internal void Owns(VideoPlayer player)
    {
        if (!_withDecoders.Contains(player)) _withDecoders.Add(player);
    }

    internal void Disowns(VideoPlayer player) => _withDecoders.Remove(player);

    /// <summary>Step 7: every enabled player handles its decoder's reports and takes its newest picture.</summary>
    protected internal override void Update()
    {
        if (_players.Count == 0) return;
        // A notification may enable or disable players, so walk a copy.
        _scratch.Clear();
        _scratch.AddRange(_players);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var p = _scratch[i];
            if (!p || !p.Enabled || !p.SceneObject.ActiveInHierarchy) continue;
            try { p.Pump(); }
            catch (Exception e) { Log.Error($"Video: {p.SceneObject.Name}: handling the decoder's reports failed: {e.Message}\n{e.StackTrace}"); }
        }
        _scratch.Clear();
    }

    /// <summary>Closes every decoder still open, so no stream goes on decoding (or calling back) after the runtime.</summary>
    protected internal override void Shutdown()
    {
        _players.Clear();
        _scratch.Clear();
        _scratch.AddRange(_withDecoders);
        _withDecoders.Clear();
        foreach (var p in _scratch)
        {
            try { p.ReleaseDecoder(); }
            catch (Exception e) { Log.Error($"Video: closing the decoder of {p.SceneObject.Name} failed: {e.Message}"); }
        }
        _scratch.Clear();
    }
}
