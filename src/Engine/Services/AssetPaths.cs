namespace Showroom.Engine;

/// <summary>Where files live: the shipped assets and the user's state folder.</summary>
public static class AssetPaths
{
    /// <summary>The assets folder: $SHOWROOM_ASSETS, else ./assets beside the program, else the nearest ./assets above the working folder.</summary>
    public static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("SHOWROOM_ASSETS");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(c, "build.json"))) return c;
        }
        return beside;
    }

    /// <summary>
    /// Turns a path written in a data file ("textures/grid.png") into a file under the assets folder. Paths
    /// from data never leave it: rooted paths and paths that climb out ("../../etc/passwd") are refused.
    /// Returns null when the path is fine, else the problem in words.
    /// </summary>
    public static string? Resolve(string? relative, out string fullPath, string? root = null)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(relative)) return "an empty path";
        root ??= EngineRuntime.Current.AssetsRoot;
        string norm = relative.Replace('\\', '/');
        if (Path.IsPathRooted(norm) || norm.StartsWith('/') || norm.Contains('\0'))
            return $"'{DataNode.Cut(relative)}' is not a path inside the assets folder (paths are relative to it)";
        string rootFull = Path.GetFullPath(root);
        string full;
        try { full = Path.GetFullPath(Path.Combine(rootFull, norm)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{DataNode.Cut(relative)}' is not a usable path";
        }
        string prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            return $"'{DataNode.Cut(relative)}' is not a path inside the assets folder";
        fullPath = full;
        return null;
    }

    /// <summary>The user's state folder for logs and settings: $XDG_STATE_HOME/showroom or ~/.local/state/showroom (LocalApplicationData on other systems).</summary>
    public static string StateFolder() =>
        UserFolder("SHOWROOM_STATE_DIR", "XDG_STATE_HOME", Path.Combine(".local", "state"), Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Showroom"));

    /// <summary>
    /// The user's config folder for settings: $SHOWROOM_CONFIG_DIR when set (tests), else
    /// $XDG_CONFIG_HOME/showroom, else ~/.config/showroom (ApplicationData/Showroom on other systems).
    /// </summary>
    public static string ConfigFolder() =>
        UserFolder("SHOWROOM_CONFIG_DIR", "XDG_CONFIG_HOME", ".config", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Showroom"));

    /// <summary>
    /// The user's cache folder for things the app can make again (painted textures): $SHOWROOM_CACHE_DIR
    /// when set (tests), else $XDG_CACHE_HOME/showroom, else ~/.cache/showroom (LocalApplicationData/Showroom/Cache
    /// on other systems).
    /// </summary>
    public static string CacheFolder() =>
        UserFolder("SHOWROOM_CACHE_DIR", "XDG_CACHE_HOME", ".cache", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Showroom", "Cache"));

    /// <summary>The override variable when set; on Linux the XDG folder (or its default under the home folder) plus "showroom"; elsewhere <paramref name="otherSystems"/>.</summary>
    private static string UserFolder(string overrideVariable, string xdgVariable, string homeDefault, string otherSystems)
    {
        var over = Environment.GetEnvironmentVariable(overrideVariable);
        if (!string.IsNullOrEmpty(over)) return over;
        if (!OperatingSystem.IsLinux()) return otherSystems;
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeDefault);
        return Path.Combine(baseDir, "showroom");
    }
}
