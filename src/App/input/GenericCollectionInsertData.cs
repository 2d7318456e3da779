/*
 * Keeps subscribers per type in the order they were added; lookup compares the key exactly, so one
 * filed under a base type misses derived records.
 */
using System.Data.SqlTypes;
using System.Numerics;

/// <summary>Receivers that asked for records, by the records' exact run-time type.</summary>
public class GenericCollectionInsertData
{
    public Dictionary<Type, List<IInsertData>> collection = new();

    public void Add<T>(Type type, T hello) where T : IInsertData
    {
        if (!collection.TryGetValue(type, out var list)) { list = new List<IInsertData>(); collection[type] = list; }
        list.Add(hello);
    }

    public bool Get(Type t, out List<IInsertData> output)
    {
        // Hands out the stored list itself, so later additions show in it.
        if (collection.TryGetValue(t, out var list)) { output = list; return true; }
        output = null!;
        return false;
    }
}
