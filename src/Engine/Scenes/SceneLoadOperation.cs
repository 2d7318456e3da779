namespace Showroom.Engine;

/// <summary>An asynchronous scene load: progress stops at 0.9 while activation is held, then the scene is built.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal Task<ISceneContent?>? preparing;
    internal ISceneContent? content;
    internal LoadSceneMode mode;
    internal string name = "";
    internal int buildIndex;
    internal string? path;
    internal bool failed;

    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    /// <summary>While false, the load stops at progress 0.9; setting it true lets the load finish on a later frame.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>The scene being loaded (not loaded until the operation is done).</summary>
    public Scene Scene { get; internal set; } = null!;
    /// <summary>True when the scene could not be loaded (unknown name, unreadable file).</summary>
    public bool Failed => failed;
    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}
