namespace Showroom.Engine;

/// <summary>
/// The names of the 32 layers: "Default" (0) and "Ignore Raycast" (2) are built in, the project names the
/// rest in <c>assets/layers.json</c> (<c>{"format": 1, "layers": {"Workers": 17}}</c>), read once per
/// runtime on the first look-up. A broken file is reported with file, line and path, and the built-in
/// names stay.
/// </summary>
public static class LayerNames
{
    /// <summary>Current version of the layer file.</summary>
    public const int Format = 1;

    private static readonly object s_lock = new();
    private static EngineRuntime? s_owner;
    private static string[] s_names = Array.Empty<string>();

    /// <summary>The number of the layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var names = Names();
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed layer or a number outside 0..31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names()[layer] : "";

    private static string[] Names()
    {
        var rt = EngineRuntime.Current;
        lock (s_lock)
        {
            if (!ReferenceEquals(s_owner, rt)) { s_names = Load(rt.AssetsRoot); s_owner = rt; }
            return s_names;
        }
    }

    private static string[] Load(string assetsRoot)
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[2] = "Ignore Raycast";
        string file = Path.Combine(assetsRoot, "layers.json");
        if (!File.Exists(file)) return names;
        var report = new LoadReport();
        var root = DataNode.ParseFile(file, report);
        if (root is null) return names;
        if (root.Kind != DataKind.Object) { report.Error(root, "the layer file must be a JSON object"); return names; }
        root = FormatUpgraders.Apply("layers", root, Format, report);
        foreach (var (k, v) in root.Properties)
            if (k is not ("format" or "layers")) report.Error(v, $"unknown field '{k}'");
        if (root["layers"] is not { Kind: DataKind.Object } layers) { report.Error(root["layers"] ?? root, "\"layers\" must be an object of names and layer numbers"); return names; }
        foreach (var (name, n) in layers.Properties)
        {
            if (!n.TryGetInt(out int layer) || layer is < 0 or > 31) { report.Error(n, $"layer '{name}' needs a number 0-31"); continue; }
            if (name.Length == 0) { report.Error(n, "a layer name must not be empty"); continue; }
            if (names[layer].Length > 0 && names[layer] != name) { report.Error(n, $"layer {layer} is named '{names[layer]}' already"); continue; }
            if (Array.IndexOf(names, name) is int at && at >= 0 && at != layer) { report.Error(n, $"the name '{name}' belongs to layer {at} already"); continue; }
            names[layer] = name;
        }
        return names;
    }
}
