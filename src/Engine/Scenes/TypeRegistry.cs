using System.Reflection;

namespace Showroom.Engine;

/// <summary>Finds component types by the name scene files use: the full name, or the class name when it is unique.</summary>
public static class TypeRegistry
{
    private static readonly object s_lock = new();
    private static Dictionary<string, Type>? s_byFull;
    private static Dictionary<string, List<Type>>? s_byShort;
    private static int s_assemblyCount;

    private static readonly HashSet<Assembly> s_extra = new();

    /// <summary>Makes an assembly's components known even before anything loaded it (the app's components).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (s_lock) { if (s_extra.Add(assembly)) s_byFull = null; }
    }

    public static Type? FindComponentType(string name, out string? problem)
    {
        problem = null;
        lock (s_lock)
        {
            var asms = AppDomain.CurrentDomain.GetAssemblies().Union(s_extra).ToArray();
            if (s_byFull is null || asms.Length != s_assemblyCount) Build(asms);
            if (s_byFull!.TryGetValue(name, out var t)) return t;
            if (s_byShort!.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"the component name '{name}' is ambiguous ({string.Join(", ", list.Select(x => x.FullName))}); write the full name";
                return null;
            }
        }
        problem = $"unknown component type '{name}'";
        return null;
    }

    private static readonly Dictionary<Type, (int assemblies, Dictionary<string, List<Type>> byName)> s_byBase = new();

    /// <summary>
    /// Finds a concrete type deriving from <paramref name="baseType"/> by its full name, or by its class
    /// name when that is unique (plain data types that files name, such as animation state hooks).
    /// </summary>
    public static Type? FindType(string name, Type baseType, out string? problem)
    {
        problem = null;
        lock (s_lock)
        {
            var asms = AppDomain.CurrentDomain.GetAssemblies().Union(s_extra).ToArray();
            if (!s_byBase.TryGetValue(baseType, out var entry) || entry.assemblies != asms.Length)
            {
                var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
                foreach (var t in TypesOf(asms))
                {
                    if (t.IsAbstract || t.IsGenericTypeDefinition || !baseType.IsAssignableFrom(t) || t.FullName is null) continue;
                    foreach (var key in new[] { t.FullName, t.Name })
                    {
                        if (!byName.TryGetValue(key, out var l)) byName[key] = l = new List<Type>();
                        if (!l.Contains(t)) l.Add(t);
                    }
                }
                s_byBase[baseType] = entry = (asms.Length, byName);
            }
            if (entry.byName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"the type name '{name}' is ambiguous ({string.Join(", ", list.Select(x => x.FullName))}); write the full name";
                return null;
            }
        }
        problem = $"unknown {baseType.Name} type '{name}'";
        return null;
    }

    private static IEnumerable<Type> TypesOf(Assembly[] asms)
    {
        foreach (var a in asms)
        {
            if (a.IsDynamic) continue;
            var n = a.GetName().Name ?? "";
            if (n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal) || n.StartsWith("xunit", StringComparison.Ordinal)) continue;
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types) yield return t;
        }
    }

    private static void Build(Assembly[] asms)
    {
        var full = new Dictionary<string, Type>(StringComparer.Ordinal);
        var shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var t in TypesOf(asms))
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.FullName is null) continue;
            full[t.FullName] = t;
            if (!shortNames.TryGetValue(t.Name, out var l)) shortNames[t.Name] = l = new List<Type>();
            if (!l.Contains(t)) l.Add(t);
        }
        s_byFull = full;
        s_byShort = shortNames;
        s_assemblyCount = asms.Length;
    }
}
