using System.Reflection;

namespace Showroom.Engine;

/// <summary>Finds component types by the name scene files use: the full name, or the class name when it is unique.</summary>
public static class TypeRegistry
{
    private static readonly object s_lock = new();

    /// <summary>The concrete types deriving from one base, by full name and by class name.</summary>
    private sealed record Index(int Assemblies, Dictionary<string, Type> ByFull, Dictionary<string, List<Type>> ByShort);

    private static readonly Dictionary<Type, Index> s_byBase = new();

    private static readonly HashSet<Assembly> s_extra = new();

    /// <summary>Makes an assembly's components known even before anything loaded it (the app's components).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (s_lock) { if (s_extra.Add(assembly)) s_byBase.Clear(); }
    }

    public static Type? FindComponentType(string name, out string? problem)
    {
        if (Find(name, typeof(Component), out var ambiguous) is { } t) { problem = null; return t; }
        problem = ambiguous is not null
            ? $"the component name '{name}' is ambiguous ({ambiguous}); write the full name"
            : $"unknown component type '{name}'";
        return null;
    }

    /// <summary>
    /// Finds a concrete type deriving from <paramref name="baseType"/> by its full name, or by its class
    /// name when that is unique (plain data types that files name, such as animation state hooks).
    /// </summary>
    public static Type? FindType(string name, Type baseType, out string? problem)
    {
        if (Find(name, baseType, out var ambiguous) is { } t) { problem = null; return t; }
        problem = ambiguous is not null
            ? $"the type name '{name}' is ambiguous ({ambiguous}); write the full name"
            : $"unknown {baseType.Name} type '{name}'";
        return null;
    }

    /// <summary>The type by full name, else by a unique class name; <paramref name="ambiguous"/> lists the candidates of a shared class name.</summary>
    private static Type? Find(string name, Type baseType, out string? ambiguous)
    {
        ambiguous = null;
        lock (s_lock)
        {
            var asms = AppDomain.CurrentDomain.GetAssemblies().Union(s_extra).ToArray();
            if (!s_byBase.TryGetValue(baseType, out var index) || index.Assemblies != asms.Length)
                s_byBase[baseType] = index = Build(asms, baseType);
            if (index.ByFull.TryGetValue(name, out var t)) return t;
            if (!index.ByShort.TryGetValue(name, out var list)) return null;
            if (list.Count == 1) return list[0];
            ambiguous = string.Join(", ", list.Select(x => x.FullName));
            return null;
        }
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

    private static Index Build(Assembly[] asms, Type baseType)
    {
        var full = new Dictionary<string, Type>(StringComparer.Ordinal);
        var shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var t in TypesOf(asms))
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !baseType.IsAssignableFrom(t)) continue;
            if (t.FullName is null) continue;
            full[t.FullName] = t;
            if (!shortNames.TryGetValue(t.Name, out var l)) shortNames[t.Name] = l = new List<Type>();
            if (!l.Contains(t)) l.Add(t);
        }
        return new Index(asms.Length, full, shortNames);
    }
}
