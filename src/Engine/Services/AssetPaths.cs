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
    public static string StateFolder()
    {
        var over = Environment.GetEnvironmentVariable("SHOWROOM_STATE_DIR");
        if (!string.IsNullOrEmpty(over)) return over;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
            return Path.Combine(baseDir, "showroom");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Showroom");
    }

    /// <summary>
    /// The user's config folder for settings: $SHOWROOM_CONFIG_DIR when set (tests), else
    /// $XDG_CONFIG_HOME/showroom, else ~/.config/showroom (ApplicationData/Showroom on other systems).
    /// </summary>
    public static string ConfigFolder()
    {
        var over = Environment.GetEnvironmentVariable("SHOWROOM_CONFIG_DIR");
        if (!string.IsNullOrEmpty(over)) return over;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(baseDir, "showroom");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Showroom");
    }

    /// <summary>
    /// The user's cache folder for things the app can make again (painted textures): $SHOWROOM_CACHE_DIR
    /// when set (tests), else $XDG_CACHE_HOME/showroom, else ~/.cache/showroom (LocalApplicationData/Showroom/Cache
    /// on other systems).
    /// </summary>
    public static string CacheFolder()
    {
        var over = Environment.GetEnvironmentVariable("SHOWROOM_CACHE_DIR");
        if (!string.IsNullOrEmpty(over)) return over;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(baseDir, "showroom");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Showroom", "Cache");
    }
}
