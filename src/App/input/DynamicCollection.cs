/*
 * Reads a subscriber list through type tests, so a null list, a bad index or a type mismatch gives
 * false and a null output, not an exception.
 */
using System.Data.SqlTypes;
using System.Numerics;

/// <summary>Typed access to one list of record subscribers.</summary>
public struct DynamicCollection
{
    private readonly List<IInsertData> _list;

    public DynamicCollection(List<IInsertData> list) { _list = list; }

    public bool GetItem<T>(int index, out T output) where T : class
    {
        if (_list is not null && index >= 0 && index < _list.Count && _list[index] is T t) { output = t; return true; }
        output = null!;
        return false;
    }

    public bool GetList<T>(out List<T> output) where T : class
    {
        // List is invariant, so this matches only when T is IInsertData itself.
        if (_list is List<T> typed) { output = typed; return true; }
        output = null!;
        return false;
    }
}
