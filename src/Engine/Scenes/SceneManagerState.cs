/*
 * Runs the scene lifecycle of one runtime: callers queue loads and unloads at any time, and
 * ProcessOperations carries them out once per frame. Plain requests wait in one list and
 * asynchronous loads in another; both kinds of load end in Activate, which unloads the old scenes
 * for a single load, builds the content, makes the objects live and raises the events. Unload does
 * the reverse. The kept-alive scene stays outside the loaded list, so scene changes leave it
 * alone, while the look-ups search it last. The static SceneManager forwards to the state of the
 * current runtime.
 */
using System.Diagnostics;

namespace Showroom.Engine;

/// <summary>
/// The loaded scenes of a runtime, the kept-alive scene, the build list, loads and unloads, and the
/// scene-wide look-ups. Reached through <see cref="SceneManager"/> by app code.
/// </summary>
public sealed class SceneManagerState
{
    private readonly EngineRuntime _rt;
    private readonly List<Scene> _loaded = new();
    /// <summary>
    /// Not added to _loaded, so the scene count, name look-up and single loads pass over it, and
    /// SetActiveScene refuses it.
    /// </summary>
    private readonly Scene _keepAlive = new("DontDestroyOnLoad", -1, null) { IsLoaded = true };
    private readonly Dictionary<string, Func<ISceneContent?>> _codeScenes = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds PlainLoad and SceneUnloadOperation entries together, so that loads and unloads take
    /// effect in the order they were requested.
    /// </summary>
    private readonly List<object> _pending = new();
    private readonly List<SceneLoadOperation> _async = new();
    /// <summary>
    /// Null until the first use of BuildList or a call to SetBuildList.
    /// </summary>
    private List<string>? _buildList;
    /// <summary>
    /// A member of _loaded in normal running; during a single load it still points at the old,
    /// already unloaded scene until Activate replaces it.
    /// </summary>
    private Scene _active;

    /// <summary>Turns a scene file into content; set by the scene-file loader.</summary>
    public static Func<string /*path*/, ISceneContent?>? FileLoader { get; set; }

    internal SceneManagerState(EngineRuntime rt)
    {
        _rt = rt;
        // An empty starting scene gives new objects a place to go before anything was loaded.
        _active = new Scene("Untitled", -1, null) { IsLoaded = true };
        _loaded.Add(_active);
    }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene ActiveScene => _active;
    // Objects made with `new SceneObject(...)` while a scene's content is built belong to that scene,
    // also when it is loaded additively beside the active one.
    private Scene? _building;
    /// <summary>
    /// The scene under construction wins over the active one, so an additive load does not spill
    /// its objects into the active scene.
    /// </summary>
    internal Scene ActiveSceneForNewObjects => _building ?? _active;
    /// <summary>While content is built, new objects wait (not live) until the whole scene exists, like file scenes.</summary>
    internal bool IsBuildingScene => _building is not null;
    public Scene KeepAliveScene => _keepAlive;
    public int SceneCount => _loaded.Count;
    public Scene GetSceneAt(int i) => _loaded[i];
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public Scene? GetSceneByName(string name)
    {
        // Names need not be unique, since one scene can be loaded additively twice; the one loaded
        // first is returned.
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Makes a loaded scene the active one (new objects go there); false if it is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (scene is null || !_loaded.Contains(scene)) return false;
        // Already active counts as success, but raises no event.
        if (ReferenceEquals(scene, _active)) return true;
        var old = _active;
        _active = scene;
        RaiseActiveChanged(old, scene);
        return true;
    }

    /// <summary>Whether loads wait to be done or are under way (plain loads requested, asynchronous loads running).</summary>
    public bool HasLoadsToDo
    {
        get
        {
            if (_async.Count > 0) return true;
            // Queued unloads share this list and do not count as loads.
            foreach (var p in _pending) if (p is PlainLoad) return true;
            return false;
        }
    }

    /// <summary>Progress 0..1 of the loads under way (asynchronous loads report their own); -1 when there are none.</summary>
    public float LoadProgress
    {
        get
        {
            if (_async.Count > 0)
            {
                // The slowest load decides: with one at 0.45 and another at 0.9 the result is
                // 0.45.
                float min = 1f;
                foreach (var op in _async) min = MathF.Min(min, op.Progress);
                return min;
            }
            foreach (var p in _pending) if (p is PlainLoad) return 0.5f; // the file is read at the start of the next frame
            return -1f;
        }
    }

    /// <summary>The name of a scene being loaded, or null.</summary>
    public string? LoadingSceneName
    {
        get
        {
            // Asynchronous loads are named before plain ones, and with several under way the
            // oldest is reported.
            if (_async.Count > 0) return _async[0].name;
            foreach (var p in _pending) if (p is PlainLoad l) return l.Name;
            return null;
        }
    }

    // ---- build list ----

    /// <summary>Scene names by build index; read from assets/build.json unless set.</summary>
    public IReadOnlyList<string> BuildList => _buildList ??= ReadBuildList();

    /// <summary>
    /// Copies the names, so later changes to the caller's collection have no effect; the build file
    /// is not read once a list is set.
    /// </summary>
    public void SetBuildList(IEnumerable<string> names) => _buildList = names.ToList();

    /// <summary>Version of assets/build.json this program reads.</summary>
    public const int BuildListFormat = 1;

    /// <summary>
    /// Problems are reported, not thrown, and a list always comes back, possibly empty. BuildList
    /// keeps that result too, so a missing file is logged once and not looked for again.
    /// </summary>
    private List<string> ReadBuildList()
    {
        string file = Path.Combine(_rt.AssetsRoot, "build.json");
        var list = new List<string>();
        if (!File.Exists(file)) { Log.Error($"Scenes: build list {file} is missing"); return list; }
        var report = new LoadReport();
        var root = DataNode.ParseFile(file, report);
        if (root is null) return list;
        if (root.Kind != DataKind.Object) { report.Error(root, $"the build list must be an object {{\"format\": 1, \"scenes\": [...]}}, found {root}"); return list; }
        var format = root["format"];
        // A missing or different version does not stop the reading; only a root that is not an
        // object or a bad "scenes" field does.
        if (format is null) report.Warning(root, $"no \"format\" version; read as format {BuildListFormat}");
        else if (!format.TryGetInt(out int f) || f != BuildListFormat) report.Error(format, $"\"format\" must be {BuildListFormat}, found {format}; reading what is understood");
        foreach (var (k, v) in root.Properties)
            if (k is not ("format" or "scenes")) report.Error(v, $"unknown build list field '{DataNode.Cut(k)}'");
        var scenes = root["scenes"];
        if (scenes is null || scenes.Kind != DataKind.Array) { report.Error(scenes ?? root, "\"scenes\" must be an array of scene names"); return list; }
        // Rejected entries are left out, which moves later build indices down: "Hall", "", "Yard"
        // gives Hall index 0 and Yard index 1.
        foreach (var e in scenes.Items)
        {
            // Names become file names under assets/scenes: they must stay there.
            if (e.AsString is not { Length: > 0 } name) report.Error(e, $"expected a scene name, found {e}");
            else if (!IsPlainName(name) || name.Trim() != name)
                report.Error(e, $"'{DataNode.Cut(name)}' is not a scene name (a name in assets/scenes, without folders)");
            else list.Add(name);
        }
        report.ReportUnlisted();
        return list;
    }

    /// <summary>
    /// Both kinds of slash are refused on every platform, so a name is judged the same wherever the
    /// program runs.
    /// </summary>
    private static readonly char[] s_pathCharacters = { '/', '\\', '\0' };

    /// <summary>Whether a scene name stays a file name in assets/scenes (no folders, no climbing out).</summary>
    private static bool IsPlainName(string name) =>
        name.IndexOfAny(s_pathCharacters) < 0 && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// Exact, case-sensitive match; a name listed twice gets its first index, and a name not listed
    /// gets -1, which does not prevent loading it.
    /// </summary>
    public int BuildIndexOf(string name)
    {
        var list = BuildList;
        for (int i = 0; i < list.Count; i++) if (list[i] == name) return i;
        return -1;
    }

    /// <summary>Registers a scene built by code under a name (tests; takes precedence over files).</summary>
    public void RegisterScene(string name, Action<Scene> build) => _codeScenes[name] = () => new CodeSceneContent(build);

    /// <summary>
    /// Only builds the path, without checking the name or the file: "Hall" becomes
    /// scenes/Hall.scene.json under the assets root.
    /// </summary>
    public string ScenePath(string name) => Path.Combine(_rt.AssetsRoot, "scenes", name + ".scene.json");

    /// <summary>
    /// Returns a function that makes the content, or null when the name leads nowhere. Nothing is
    /// read here, so the caller chooses the thread to run it on, and must still expect null or an
    /// exception from it. Registered scenes are looked up before the name check, so their names may
    /// hold characters that file names may not.
    /// </summary>
    private Func<ISceneContent?>? Resolve(string name)
    {
        if (_codeScenes.TryGetValue(name, out var f)) return f;
        if (!IsPlainName(name)) return null; // names only, never paths
        string path = ScenePath(name);
        if (File.Exists(path) && FileLoader is not null) return () => FileLoader(path);
        return null;
    }

    // ---- loading ----

    private sealed record PlainLoad(string Name, int BuildIndex, LoadSceneMode Mode, long RequestedAt);

    /// <summary>Loads a scene by name; takes effect at the start of the next frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        _pending.Add(new PlainLoad(name, BuildIndexOf(name), mode, Stopwatch.GetTimestamp()));

    /// <summary>
    /// The index is turned into a name now, so a later SetBuildList does not change which scene
    /// this request loads. A bad index is logged and queues nothing.
    /// </summary>
    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var list = BuildList;
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            Log.Error($"Scenes: build index {buildIndex} is outside the build list (0..{list.Count - 1})");
            return;
        }
        _pending.Add(new PlainLoad(list[buildIndex], buildIndex, mode, Stopwatch.GetTimestamp()));
    }

    /// <summary>Starts an asynchronous load; the file is read off the main thread. Unknown names give a failed, done operation.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // The build index may be -1 here; only a name that Resolve cannot place makes the load
        // fail.
        var op = new SceneLoadOperation { name = name, mode = mode, buildIndex = BuildIndexOf(name) };
        op.Scene = new Scene(name, op.buildIndex, null) { LoadRequestedAt = Stopwatch.GetTimestamp() };
        var resolver = Resolve(name);
        if (resolver is null)
        {
            Log.Error($"Scenes: scene '{name}' is not in the build list and has no file at {ScenePath(name)}");
            // This operation never enters _async, so ProcessOperations does not raise Completed
            // for it; callers learn the outcome from IsDone and Failed.
            op.failed = true; op.IsDone = true; op.Progress = 1f;
            LoadingScreen.LoadFailed(name);
            return op;
        }
        // For a registered scene the resolver merely wraps the build delegate, so it runs at once
        // on the calling thread; the file loader runs on the thread pool and must not depend on
        // the main thread.
        op.preparing = _codeScenes.ContainsKey(name) ? Task.FromResult(resolver()) : Task.Run(resolver);
        _async.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var list = BuildList;
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            Log.Error($"Scenes: build index {buildIndex} is outside the build list");
            var op = new SceneLoadOperation { failed = true, IsDone = true, Progress = 1f, name = "" };
            op.Scene = new Scene("", buildIndex, null);
            return op;
        }
        return LoadSceneAsync(list[buildIndex], mode);
    }

    /// <summary>Starts unloading a loaded scene; null when it cannot start (not loaded, or the last loaded scene).</summary>
    public SceneUnloadOperation? UnloadSceneAsync(Scene? scene)
    {
        if (scene is null || !_loaded.Contains(scene) || _loaded.Count <= 1) return null;
        // A second request for the same scene gets the operation already queued, so both callers
        // watch one unload.
        foreach (var p in _pending) if (p is SceneUnloadOperation u && ReferenceEquals(u.scene, scene)) return u;
        var op = new SceneUnloadOperation { scene = scene };
        _pending.Add(op);
        return op;
    }

    public SceneUnloadOperation? UnloadSceneAsync(string name) => UnloadSceneAsync(GetSceneByName(name));

    /// <summary>Step 3 of the frame.</summary>
    internal void ProcessOperations()
    {
        if (_pending.Count > 0)
        {
            // Works on a copy, because event handlers and component code run below may request
            // more loads; those land in the emptied list and wait for the next call.
            var batch = _pending.ToArray();
            _pending.Clear();
            foreach (var p in batch)
            {
                switch (p)
                {
                    case PlainLoad l:
                        var resolver = Resolve(l.Name);
                        if (resolver is null) { Log.Error($"Scenes: scene '{l.Name}' is not in the build list and has no file at {ScenePath(l.Name)}"); LoadingScreen.LoadFailed(l.Name); break; }
                        ISceneContent? content;
                        // An exception from the file loader ends only this request; the current
                        // scenes are untouched, since Activate has not run yet.
                        try { content = resolver(); }
                        catch (Exception e) { Log.Error($"Scenes: cannot load scene '{l.Name}': {e.Message}"); LoadingScreen.LoadFailed(l.Name); break; }
                        if (content is null) { LoadingScreen.LoadFailed(l.Name); break; }
                        Activate(new Scene(l.Name, l.BuildIndex, Resolve(l.Name) is null ? null : ScenePath(l.Name)) { LoadRequestedAt = l.RequestedAt }, content, l.Mode);
                        break;
                    case SceneUnloadOperation u:
                        Unload(u.scene);
                        // Also set when a single load earlier in the batch already removed the
                        // scene; Unload then returns without doing anything.
                        u.IsDone = true;
                        break;
                }
            }
        }
        // Each operation goes through two stages on separate frames: finished preparation stores
        // the content and sets 0.9, and a later pass activates it. The count is read again each
        // time round, so operations added by handlers meanwhile are visited in this same pass.
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (op.content is null && op.preparing is not null)
            {
                if (!op.preparing.IsCompleted) { op.Progress = 0.45f; continue; }
                // The fault test must come first, because reading Result of a faulted task throws.
                // The task wraps the loader's exception, hence InnerException for the message.
                if (op.preparing.IsFaulted || op.preparing.Result is null)
                {
                    Log.Error($"Scenes: cannot load scene '{op.name}': {op.preparing.Exception?.InnerException?.Message ?? "no content"}");
                    op.failed = true; op.IsDone = true; op.Progress = 1f;
                    LoadingScreen.LoadFailed(op.name);
                    // Stepping i back makes up for the removal: taking out index 0 moves the next
                    // operation to 0, and the loop returns there.
                    _async.RemoveAt(i--);
                    op.RaiseCompleted();
                    continue;
                }
                op.content = op.preparing.Result;
                op.Progress = 0.9f;
                continue; // activation at the earliest on the next frame, like a real streaming load
            }
            if (!op.AllowSceneActivation) { op.Progress = 0.9f; continue; }
            // Removed before activation, so handlers that ask HasLoadsToDo no longer count this
            // load.
            _async.RemoveAt(i--);
            Activate(op.Scene, op.content!, op.mode);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    /// <summary>
    /// Puts prepared content in place, for both plain and asynchronous loads. The order matters:
    /// old scenes go first, then the new one is listed and made active, built, made live and
    /// activated, and SceneLoaded comes last, when the objects exist.
    /// </summary>
    private void Activate(Scene scene, ISceneContent content, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Forced unloads do not choose a substitute active scene, so listeners get one change
            // from old to new, not one for each scene removed.
            foreach (var old in _loaded.ToArray()) Unload(old, force: true);
        }
        _loaded.Add(scene);
        scene.IsLoaded = true;
        // An additive load also becomes active when no other scene is loaded.
        if (mode == LoadSceneMode.Single || _loaded.Count == 1)
        {
            var old = _active;
            _active = scene;
            // Raised before Build, so handlers see the new scene without its content.
            if (!ReferenceEquals(old, scene)) RaiseActiveChanged(old, scene);
        }
        // The outer value is put back afterwards, even when building throws, so a build inside
        // another build does not redirect the outer one's objects. A failed build is logged, and
        // the scene stays loaded with whatever was created.
        var outerBuild = _building;
        _building = scene;
        try { content.Build(scene); }
        catch (Exception e) { Log.Error($"Scenes: building scene '{scene.Name}' failed: {e.Message}\n{e.StackTrace}"); }
        finally { _building = outerBuild; }
        // The whole scene is made live before any object is activated, so code run by the first
        // activation already finds the others live.
        foreach (var root in scene.roots) SetLive(root);
        // Walks a copy, since activation can run component code that adds or destroys roots; those
        // destroyed meanwhile are skipped.
        foreach (var root in scene.roots.ToArray())
            if (root.activeSelf && !root.IsDestroyed) Lifecycle.Activate(root);
        if (scene.LoadRequestedAt != 0)
        {
            scene.LoadMilliseconds = Stopwatch.GetElapsedTime(scene.LoadRequestedAt).TotalMilliseconds;
            Log.Info($"Scenes: loaded '{scene.Name}' in {scene.LoadMilliseconds:0} ms");
        }
        LoadingScreen.SceneLoaded(scene.Name);
        try { SceneLoaded?.Invoke(scene, mode); }
        catch (Exception e) { Log.Error($"Scenes: a scene-loaded handler failed: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>
    /// Marks inactive objects too; being live is separate from being active.
    /// </summary>
    private static void SetLive(SceneObject o)
    {
        o.live = true;
        foreach (var c in o.transform.children) SetLive(c.sceneObject);
    }

    /// <summary>
    /// Does nothing for a scene no longer loaded. With force the active scene is left as it is,
    /// because Activate sets the new one right after.
    /// </summary>
    private void Unload(Scene scene, bool force = false)
    {
        if (!_loaded.Contains(scene)) return;
        foreach (var root in scene.roots.ToArray()) Lifecycle.DestroyObject(root);
        scene.roots.Clear();
        _loaded.Remove(scene);
        scene.IsLoaded = false;
        if (ReferenceEquals(_active, scene) && !force && _loaded.Count > 0)
        {
            // The scene loaded longest among those left takes over.
            _active = _loaded[0];
            RaiseActiveChanged(scene, _active);
        }
        // Raised after the bookkeeping, so handlers see a scene that is unlisted, not loaded and
        // without roots.
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"Scenes: a scene-unloaded handler failed: {e.Message}"); }
    }

    /// <summary>
    /// Callers change _active first, so handlers reading ActiveScene already get the new one. A
    /// handler's exception is logged and does not stop the load or unload in progress.
    /// </summary>
    private void RaiseActiveChanged(Scene old, Scene now)
    {
        try { ActiveSceneChanged?.Invoke(old, now); }
        catch (Exception e) { Log.Error($"Scenes: an active-scene handler failed: {e.Message}"); }
    }

    // ---- keep-alive ----

    internal void KeepAlive(EngineObject obj)
    {
        // Accepts an object or one of its components; anything else is ignored.
        SceneObject? so = obj switch { SceneObject s => s, Component c => c.sceneObject, _ => null };
        if (so is null || so.IsDestroyed) return;
        // Scenes list roots only, so asking for a child keeps its whole hierarchy alive.
        var root = so.transform.Root.sceneObject;
        if (ReferenceEquals(root.scene, _keepAlive) || root.scene is null) return;
        // Must come before MoveTo, which overwrites the scene reference used here to find the old
        // list.
        root.scene.RemoveRoot(root);
        MoveTo(root, _keepAlive);
        _keepAlive.AddRoot(root);
    }

    private static void MoveTo(SceneObject o, Scene s)
    {
        // Every descendant carries its own scene reference, which IsKeptAlive reads, so updating
        // the root alone would not do.
        o.scene = s;
        foreach (var c in o.transform.children) MoveTo(c.sceneObject, s);
    }

    public bool IsKeptAlive(SceneObject o) => ReferenceEquals(o.scene, _keepAlive);

    // ---- look-ups ----

    private IEnumerable<Scene> SearchOrder()
    {
        // Enumerates the list itself, not a copy, so no scene may be loaded or unloaded while a
        // search runs.
        foreach (var s in _loaded) yield return s;
        yield return _keepAlive;
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        // Same order as SearchOrder: a match in a loaded scene wins over one in the kept-alive
        // scene.
        foreach (var s in _loaded) { var r = FindIn<T>(s, includeInactive); if (r is not null) return r; }
        return FindIn<T>(_keepAlive, includeInactive);
    }

    private static T? FindIn<T>(Scene s, bool includeInactive) where T : class
    {
        for (int i = 0; i < s.roots.Count; i++)
        {
            var r = s.roots[i].transform.FindInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Adds to the list without clearing it first.
    /// </summary>
    internal void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var s in SearchOrder())
            for (int i = 0; i < s.roots.Count; i++) s.roots[i].transform.CollectInChildren(results, includeInactive);
    }

    internal SceneObject? FindObjectByName(string name) => FindObject(o => o.Name == name);

    internal SceneObject? FindObjectByTag(string tag) => FindObject(o => o.Tag == tag);

    /// <summary>First active object, depth first, that matches.</summary>
    private SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        foreach (var s in SearchOrder())
            foreach (var r in s.roots) { var f = FindIn(r, match); if (f is not null) return f; }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match)
    {
        // An inactive object hides its whole subtree, even children that are active themselves.
        if (!o.activeSelf) return null;
        // A parent is tested before its children, and a child's subtree before the next sibling.
        if (match(o)) return o;
        foreach (var c in o.transform.children) { var f = FindIn(c.sceneObject, match); if (f is not null) return f; }
        return null;
    }

    /// <summary>Every live object of the loaded scenes and the kept-alive scene, depth first (drawing and tools).</summary>
    public void CollectAllObjects(List<SceneObject> results, bool includeInactive)
    {
        // Results are appended; the caller clears the list when reusing it.
        foreach (var s in SearchOrder())
            foreach (var r in s.roots) Collect(r, results, includeInactive);
    }

    private static void Collect(SceneObject o, List<SceneObject> results, bool includeInactive)
    {
        // Leaving out an inactive object leaves out everything below it as well.
        if (!includeInactive && !o.activeSelf) return;
        results.Add(o);
        foreach (var c in o.transform.children) Collect(c.sceneObject, results, includeInactive);
    }
}

/// <summary>Scene management for app code: loads, unloads, the active scene and the notifications.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on every call, so this class holds no state and needs a current runtime.
    /// </summary>
    private static SceneManagerState S => EngineRuntime.Current.Scenes;

    public static Scene GetActiveScene() => S.ActiveScene;
    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static int SceneCount => S.SceneCount;
    /// <summary>
    /// The first use may read the build file.
    /// </summary>
    public static int SceneCountInBuildSettings => S.BuildList.Count;
    public static Scene GetSceneAt(int index) => S.GetSceneAt(index);
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(name, mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(buildIndex, mode);
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(name, mode);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(buildIndex, mode);
    public static SceneUnloadOperation? UnloadSceneAsync(Scene? scene) => S.UnloadSceneAsync(scene);
    public static SceneUnloadOperation? UnloadSceneAsync(string name) => S.UnloadSceneAsync(name);

    /// <summary>After a scene was loaded: its objects exist and ran OnCreate and OnEnable, none has started.</summary>
    public static event Action<Scene, LoadSceneMode> SceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }
    /// <summary>
    /// Subscriptions are stored in the runtime current at that moment, not in this static class.
    /// </summary>
    public static event Action<Scene> SceneUnloaded { add => S.SceneUnloaded += value; remove => S.SceneUnloaded -= value; }
    public static event Action<Scene, Scene> ActiveSceneChanged { add => S.ActiveSceneChanged += value; remove => S.ActiveSceneChanged -= value; }
}
