namespace Showroom.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded (or loading) scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, string? path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }
    /// <summary>Index in the build list, or -1 for scenes outside it (the kept-alive scene, code-built scenes).</summary>
    public int BuildIndex { get; }
    /// <summary>The file it came from, if any.</summary>
    public string? Path { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => roots.Count;

    public SceneObject[] GetRootObjects() => roots.ToArray();
    public void GetRootObjects(List<SceneObject> results) { results.Clear(); results.AddRange(roots); }

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);
    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    public override string ToString() => $"Scene '{Name}' (#{BuildIndex})";
}

/// <summary>What a scene is made of; builds its objects (not yet live) into a scene.</summary>
public interface ISceneContent
{
    void Build(Scene scene);
}

/// <summary>Content built by code (tests, generated scenes).</summary>
public sealed class CodeSceneContent : ISceneContent
{
    private readonly Action<Scene> _build;
    public CodeSceneContent(Action<Scene> build) { _build = build; }
    public void Build(Scene scene) => _build(scene);
}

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

/// <summary>An asynchronous unload.</summary>
public sealed class SceneUnloadOperation : IAsyncOperation
{
    internal Scene scene = null!;
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
}
