/*
 * Builds, by reflection, the list of a type's serializable members with delegates to read and
 * write them. Of returns the list from a per-type cache and runs Build on a miss; Find searches
 * that same list by name. Callers share the cached array, so altering it would change later
 * results for that type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Showroom.Engine;

/// <summary>
/// The members of a type that scene files set and <c>Instantiate</c> copies: public instance fields,
/// plus non-public fields and any properties marked [Serialized]; never [NotSerialized] ones, readonly
/// fields or delegates.
/// </summary>
public static class SerializedMembers
{
    public sealed class Member
    {
        public required string Name { get; init; }
        public required Type Type { get; init; }
        public required Func<object, object?> Get { get; init; }
        public required Action<object, object?> Set { get; init; }
        public MemberInfo Info { get; init; } = null!;
    }

    private static readonly ConcurrentDictionary<Type, Member[]> s_cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Build, but one array is kept and returned to them
    /// all.
    /// </summary>
    public static Member[] Of(Type type) => s_cache.GetOrAdd(type, Build);

    /// <summary>
    /// The match is case-sensitive and linear; an unknown name gives null.
    /// </summary>
    public static Member? Find(Type type, string name)
    {
        foreach (var m in Of(type)) if (m.Name == name) return m;
        return null;
    }

    private static Member[] Build(Type type)
    {
        var list = new List<Member>();
        var seen = new HashSet<string>();
        // Walk from the most derived type down so shadowing fields win.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            // DeclaredOnly makes each level report its own fields, including private ones of base
            // types, which a query on the derived type would omit.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotSerializedAttribute), true)) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                bool ok = f.IsPublic || f.IsDefined(typeof(SerializedAttribute), true);
                // A name is claimed only after the other checks pass, so a skipped derived field
                // does not hide an eligible base field of the same name.
                if (!ok || !seen.Add(f.Name)) continue;
                var fi = f;
                list.Add(new Member { Name = f.Name, Type = f.FieldType, Get = o => fi.GetValue(o), Set = (o, v) => fi.SetValue(o, v), Info = f });
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!p.IsDefined(typeof(SerializedAttribute), true) || p.GetIndexParameters().Length > 0) continue;
                // Accessors of any visibility will do, but both must exist. Fields and properties
                // share the set of names, so the first one found wins.
                if (p.GetMethod is null || p.SetMethod is null || !seen.Add(p.Name)) continue;
                var pi = p;
                list.Add(new Member { Name = p.Name, Type = p.PropertyType, Get = o => pi.GetValue(o), Set = (o, v) => pi.SetValue(o, v), Info = p });
            }
        }
        return list.ToArray();
    }
}
