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
