namespace Showroom.Engine;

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
    /// <summary>When the load of this scene was asked for (a <see cref="System.Diagnostics.Stopwatch"/> timestamp; 0 when not loaded by request).</summary>
    public long LoadRequestedAt { get; internal set; }
    /// <summary>Milliseconds from the request until the scene was built and its objects were created.</summary>
    public double LoadMilliseconds { get; internal set; }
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
