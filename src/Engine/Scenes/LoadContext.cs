namespace Showroom.Engine;

/// <summary>State of one file being loaded: its objects by id, the report, and references waiting for pass two.</summary>
public sealed class LoadContext
{
    public string File { get; }
    public LoadReport Report { get; }
    internal readonly Dictionary<string, SceneObject> ids = new(StringComparer.Ordinal);
    internal readonly List<(Component component, DataNode node)> componentNodes = new();
    internal readonly List<ValueReader.PendingReference> pendingRefs = new();
    internal readonly List<Action> pendingBindings = new();

    internal LoadContext(string file, LoadReport report)
    {
        File = file;
        Report = report;
    }

    public SceneObject? FindObject(string id) => ids.TryGetValue(id, out var o) ? o : null;
}

/// <summary>Custom readers for field types that scene files describe in their own way (meshes, materials...).</summary>
public static class SceneValueConverters
{
    public delegate object? Converter(DataNode node, LoadContext context, out bool ok);

    private static readonly Dictionary<Type, Converter> s_converters = new();

    public static void Register(Type type, Converter converter) { lock (s_converters) s_converters[type] = converter; }

    internal static Converter? Find(Type type)
    {
        lock (s_converters)
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (s_converters.TryGetValue(t, out var c)) return c;
        }
        return null;
    }
}
