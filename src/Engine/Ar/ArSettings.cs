namespace Showroom.Engine.Ar;

/// <summary>
/// Reads the AR simulation settings file, ar.settings.json in the user's state folder:
/// <code>
/// { "availability": "NeedsInstall", "cameraPermissionDenied": false, "installRefused": false,
///   "room": "living-room", "path": "/path/to/demo.path.json",
///   "checkSeconds": 0.2, "slowCheckSeconds": 3, "installSeconds": 1.5 }
/// </code>
/// Missing file: defaults, silently. A corrupt file or a bad value: an error naming file, line and
/// JSON path, and the default for what could not be read. Never throws.
/// </summary>
public static class ArSettings
{
    public const string FileName = "ar.settings.json";

    public static string DefaultPath => Path.Combine(AssetPaths.StateFolder(), FileName);

    /// <summary>Applies the file's values onto <paramref name="options"/> (a new default set when null) and returns it.</summary>
    public static ArSimulationOptions Load(string? path = null, ArSimulationOptions? options = null, List<LoadReport.Problem>? errorsOut = null)
    {
        options ??= new ArSimulationOptions();
        path ??= DefaultPath;
        var errors = errorsOut ?? new List<LoadReport.Problem>();
        int first = errors.Count;
        if (!File.Exists(path) && !Directory.Exists(path)) return options;
        if (!JsonReadContext.TryReadText(path, errors, out var text))
        {
            errors[^1] = errors[^1] with { Message = errors[^1].Message + "; defaults are used" };
            Log.Error("AR settings: " + errors[^1]);
            return options;
        }
        Apply(path, text, options, errors);
        for (int i = first; i < errors.Count; i++) Log.Error("AR settings: " + errors[i]);
        return options;
    }

    internal static void Apply(string file, string text, ArSimulationOptions o, List<LoadReport.Problem> errors)
    {
        var root = JsonReadContext.ParseTree(file, text, errors);
        var cx = new JsonReadContext(file, errors);
        if (root is null) { errors[^1] = errors[^1] with { Message = errors[^1].Message + "; defaults are used" }; return; }
        if (!cx.ExpectObject(root, "the AR settings")) return;
        cx.CheckKnown(root, "availability", "cameraPermissionDenied", "installRefused", "room", "path", "checkSeconds", "slowCheckSeconds", "installSeconds");
        o.Availability = cx.Enum(root, "availability", o.Availability);
        o.CameraPermissionDenied = cx.Boolean(root, "cameraPermissionDenied", o.CameraPermissionDenied);
        o.InstallRefused = cx.Boolean(root, "installRefused", o.InstallRefused);
        o.Room = cx.String(root, "room", o.Room) ?? o.Room;
        o.PathFile = cx.String(root, "path", o.PathFile);
        o.CheckSeconds = cx.Number(root, "checkSeconds", o.CheckSeconds, 0f, 60f);
        o.SlowCheckSeconds = cx.Number(root, "slowCheckSeconds", o.SlowCheckSeconds, 0f, 600f);
        o.InstallSeconds = cx.Number(root, "installSeconds", o.InstallSeconds, 0f, 600f);
    }
}
