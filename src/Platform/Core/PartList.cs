namespace TofiAR.Platform;

/// <summary>
/// The parts one system steps, kept without allocating per frame. Parts join and leave at any
/// time, even while the system walks the list; a removed part is skipped and dropped on the next walk.
/// </summary>
public sealed class PartList<T>
    where T : Part
{
    private readonly List<T?> _items = [];
    private readonly HashSet<T> _members = [];
    private int _holes;

    public int Count => _members.Count;

    public bool Contains(T part) => _members.Contains(part);

    public void Add(T part)
    {
        if (_members.Add(part))
        {
            _items.Add(part);
        }
    }

    public void Remove(T part)
    {
        if (!_members.Remove(part))
        {
            return;
        }

        var i = _items.IndexOf(part);
        _items[i] = null;
        _holes++;
    }

    /// <summary>The slots to walk now; null slots are parts that left.</summary>
    public List<T?> Snapshot()
    {
        if (_holes > 0)
        {
            _items.RemoveAll(static p => p == null);
            _holes = 0;
        }

        return _items;
    }
}
