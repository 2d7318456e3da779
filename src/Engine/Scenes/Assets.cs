namespace Showroom.Engine;

/// <summary>
/// Asset look-up by path relative to the assets folder ("templates/chunk-big", "materials/steel",
/// "textures/grid.png"). Each folder has a loader; loaded assets are cached for the runtime. A missing or
/// broken asset is reported and gives null, never an exception.
/// </summary>
public static class Assets
{
    public delegate EngineObject? Loader(string assetPath, string fullPath, LoadReport report);

    private static readonly Dictionary<string, (Loader loader, string extension)> s_loaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, EngineObject?> s_cache = new(StringComparer.Ordinal);
    private static EngineRuntime? s_cacheOwner;

    static Assets()
    {
        Register("templates", ".template.json", TemplateLoader.Load);
    }

    /// <summary>Registers the loader of a folder; <paramref name="extension"/> is appended when the path has none.</summary>
    public static void Register(string folder, string extension, Loader loader)
    {
        lock (s_loaders) s_loaders[folder] = (loader, extension);
    }

    public static EngineObject? Load(string assetPath, LoadReport report, DataNode? at = null)
    {
        var rt = EngineRuntime.Current;
        lock (s_cache)
        {
            if (!ReferenceEquals(s_cacheOwner, rt)) { s_cache.Clear(); s_cacheOwner = rt; }
            if (s_cache.TryGetValue(assetPath, out var cached) && (cached is null || !cached.IsDestroyed)) return cached;
        }
        var result = LoadUncached(rt, assetPath, report, at);
        lock (s_cache) s_cache[assetPath] = result;
        return result;
    }

    public static T? Load<T>(string assetPath) where T : EngineObject => Load(assetPath, new LoadReport()) as T;

    private static EngineObject? LoadUncached(EngineRuntime rt, string assetPath, LoadReport report, DataNode? at)
    {
        string norm = assetPath.Replace('\\', '/').Trim('/');
        if (norm.Length == 0 || norm.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(norm))
        {
            Report(report, at, $"asset path '{assetPath}' is not a path inside the assets folder");
            return null;
        }
        int slash = norm.IndexOf('/');
        string folder = slash < 0 ? "" : norm[..slash];
        (Loader loader, string extension) entry;
        lock (s_loaders)
            if (!s_loaders.TryGetValue(folder, out entry))
            {
                Report(report, at, $"no loader for assets in '{folder}/' (asset '{assetPath}')");
                return null;
            }
        string file = Path.Combine(rt.AssetsRoot, norm);
        if (!File.Exists(file) && !norm.EndsWith(entry.extension, StringComparison.Ordinal)) file += entry.extension;
        if (!File.Exists(file))
        {
            Report(report, at, $"missing asset '{assetPath}' (looked for {file})");
            return null;
        }
        try { return entry.loader(norm, file, report); }
        catch (Exception e)
        {
            Report(report, at, $"asset '{assetPath}' could not be loaded: {e.Message}");
            return null;
        }
    }

    private static void Report(LoadReport report, DataNode? at, string message)
    {
        if (at is not null) report.Error(at, message);
        else report.Error("", 0, "$", message);
    }
}
