namespace Showroom.Engine;

/// <summary>
/// An unordered registry with constant-time add and remove: each item remembers its position in a field
/// of its own (reached through the two accessors), and removal moves the last item into the hole.
/// Iterate by index; the order changes on removal.
/// </summary>
internal sealed class SwapRemoveList<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Func<T, int> _getIndex;
    private readonly Action<T, int> _setIndex;

    /// <param name="getIndex">Reads the item's position (-1 when not listed).</param>
    /// <param name="setIndex">Stores the item's position.</param>
    internal SwapRemoveList(Func<T, int> getIndex, Action<T, int> setIndex)
    {
        _getIndex = getIndex;
        _setIndex = setIndex;
    }

    internal int Count => _items.Count;
    internal T this[int index] => _items[index];

    /// <summary>Adds the item unless it is listed already.</summary>
    internal void Add(T item)
    {
        if (_getIndex(item) >= 0) return;
        _setIndex(item, _items.Count);
        _items.Add(item);
    }

    /// <summary>Removes the item if it is listed here (a stale position is cleared).</summary>
    internal void Remove(T item)
    {
        int i = _getIndex(item);
        if (i < 0) return;
        if (i >= _items.Count || !ReferenceEquals(_items[i], item)) { _setIndex(item, -1); return; }
        int last = _items.Count - 1;
        if (i != last) { _items[i] = _items[last]; _setIndex(_items[i], i); }
        _items.RemoveAt(last);
        _setIndex(item, -1);
    }
}
