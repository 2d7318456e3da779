namespace Showroom.Engine;

/// <summary>
/// The current format version of each kind of asset file, and the named upgraders that turn an older
/// file into the current shape while it is read (the file on disk is left as it is).
/// </summary>
public static class FormatUpgraders
{
    public const int SceneFormat = 1;
    public const int TemplateFormat = 1;
    public const int MaterialFormat = 1;
    public const int RoomFormat = 1;

    public sealed record Upgrader(string Kind, int FromVersion, string Name, Func<DataNode, DataNode> Upgrade);

    private static readonly List<Upgrader> s_upgraders = new();

    public static void Register(Upgrader upgrader) { lock (s_upgraders) s_upgraders.Add(upgrader); }

    /// <summary>Reads "format" and upgrades the root to <paramref name="current"/>; reports missing, unknown and newer versions.</summary>
    public static DataNode Apply(string kind, DataNode root, int current, LoadReport report)
    {
        var f = root["format"];
        int version;
        if (f is null) { report.Warning(root, $"no \"format\" version; read as format {current}"); version = current; }
        else if (!f.TryGetInt(out version) || version < 1) { report.Error(f, $"\"format\" must be a version number 1..{current}"); return root; }
        if (version > current)
        {
            report.Error(f!, $"format {version} is newer than this program reads ({current}); loading what is understood");
            return root;
        }
        while (version < current)
        {
            Upgrader? u;
            lock (s_upgraders) u = s_upgraders.FirstOrDefault(x => x.Kind == kind && x.FromVersion == version);
            if (u is null) { report.Error(root, $"no upgrader from {kind} format {version}"); return root; }
            root = u.Upgrade(root);
            version++;
            Log.Info($"Assets: {root.File}: upgraded with '{u.Name}' to {kind} format {version}");
        }
        return root;
    }
}
