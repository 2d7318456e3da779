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
    private static readonly Dictionary<string, (EngineObject? obj, string? failure)> s_cache = new(StringComparer.Ordinal);
    private static EngineRuntime? s_cacheOwner;

    static Assets()
    {
        Register("templates", ".template.json", TemplateLoader.Load);
        Register("fonts", ".ttf", Ui.FontAsset.Load);
    }

    /// <summary>Registers the loader of a folder; <paramref name="extension"/> is appended when the path has none.</summary>
    public static void Register(string folder, string extension, Loader loader)
    {
        lock (s_loaders) s_loaders[folder] = (loader, extension);
    }

    public static EngineObject? Load(string assetPath, LoadReport report, DataNode? at = null)
    {
        var rt = EngineRuntime.Current;
        if (Normalize(assetPath) is not { } key)
        {
            Report(report, at, $"asset path '{DataNode.Cut(assetPath)}' is not a path inside the assets folder");
            return null;
        }
        var loading = t_loading ??= new List<string>();
        if (loading.Contains(key))
        {
            // A template that contains itself, directly or through others, would be copied without end.
            int from = loading.IndexOf(key);
            string chain = string.Join(" -> ", loading.Skip(from).Append(key));
            Report(report, at, $"asset '{key}' refers to itself ({chain}); this copy is left out");
            return null;
        }
        lock (s_cache)
        {
            if (!ReferenceEquals(s_cacheOwner, rt)) { s_cache.Clear(); s_cacheOwner = rt; }
            if (s_cache.TryGetValue(key, out var cached))
            {
                if (cached.obj is not null && !cached.obj.IsDestroyed) return cached.obj;
                if (cached.obj is null)
                {
                    // Every file that names a missing or broken asset hears about it, not only the first.
                    Report(report, at, cached.failure ?? $"asset '{key}' could not be loaded");
                    return null;
                }
            }
        }
        loading.Add(key);
        EngineObject? result;
        string? failure;
        try { result = LoadUncached(rt, key, assetPath, report, at, out failure); }
        finally { loading.RemoveAt(loading.Count - 1); }
        lock (s_cache) s_cache[key] = (result, failure);
        return result;
    }

    public static T? Load<T>(string assetPath) where T : EngineObject => Load(assetPath, new LoadReport()) as T;

    /// <summary>Asset paths being loaded on this thread, outermost first (templates that pull in templates).</summary>
    [ThreadStatic] private static List<string>? t_loading;

    /// <summary>
    /// One spelling per asset: "templates/./x", "templates//x" and "templates/x.template.json" are all
    /// "templates/x". Null for paths that leave the assets folder or are rooted.
    /// </summary>
    internal static string? Normalize(string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath)) return null;
        string norm = assetPath.Replace('\\', '/');
        if (Path.IsPathRooted(norm) || norm.StartsWith('/') || norm.Contains('\0')) return null;
        var parts = new List<string>();
        foreach (var part in norm.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") return null;
            parts.Add(part);
        }
        if (parts.Count == 0) return null;
        string key = string.Join('/', parts);
        int slash = key.IndexOf('/');
        if (slash > 0)
        {
            string folder = key[..slash];
            lock (s_loaders)
                if (s_loaders.TryGetValue(folder, out var entry) && entry.extension.Length > 0 && key.EndsWith(entry.extension, StringComparison.Ordinal))
                    key = key[..^entry.extension.Length];
        }
        return key;
    }

    private static EngineObject? LoadUncached(EngineRuntime rt, string norm, string assetPath, LoadReport report, DataNode? at, out string? failure)
    {
        failure = null;
        int slash = norm.IndexOf('/');
        string folder = slash < 0 ? "" : norm[..slash];
        (Loader loader, string extension) entry;
        lock (s_loaders)
            if (!s_loaders.TryGetValue(folder, out entry))
            {
                failure = $"no loader for assets in '{DataNode.Cut(folder)}/' (asset '{DataNode.Cut(assetPath)}')";
                Report(report, at, failure);
                return null;
            }
        string file = Path.Combine(rt.AssetsRoot, norm);
        if (!File.Exists(file) && !norm.EndsWith(entry.extension, StringComparison.Ordinal)) file += entry.extension;
        if (!File.Exists(file))
        {
            failure = $"missing asset '{DataNode.Cut(assetPath)}' (looked for {file})";
            Report(report, at, failure);
            return null;
        }
        EngineObject? result;
        try { result = entry.loader(norm, file, report); }
        catch (Exception e)
        {
            failure = $"asset '{DataNode.Cut(assetPath)}' could not be loaded: {e.Message}";
            Report(report, at, failure);
            return null;
        }
        if (result is null) failure = $"asset '{DataNode.Cut(assetPath)}' could not be loaded (the problems of {file} say why)";
        return result;
    }

    private static void Report(LoadReport report, DataNode? at, string message)
    {
        if (at is not null) report.Error(at, message);
        else report.Error("", 0, "$", message);
    }
}
