/*
 * Wraps the list it is given without copying it, so later changes to that list show through; a
 * default value, whose list is null, counts zero items.
 */
namespace Showroom.Engine.Ar;

/// <summary>The trackables a manager holds right now, in detection order. Enumerating allocates nothing.</summary>
public readonly struct ArTrackableCollection<T> where T : ArTrackable
{
    private readonly List<T>? _list;
    internal ArTrackableCollection(List<T> list) { _list = list; }

    public int Count => _list?.Count ?? 0;
    public T this[int index] => _list![index];

    public bool TryGetTrackable(TrackableId id, out T? trackable)
    {
        if (_list is not null)
            for (int i = 0; i < _list.Count; i++)
                if (_list[i].TrackableId == id) { trackable = _list[i]; return true; }
        trackable = null;
        return false;
    }

    /// <summary>
    /// The shared empty list replaces a null one, so foreach over a default value simply ends.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => (_list ?? s_empty).GetEnumerator();
    private static readonly List<T> s_empty = new();
}
