using System.Collections;

namespace StoryHost.Platform.Core;

/// <summary>
/// Items in the order they were added (a transform's children, a scene's roots, the live behaviours). Adding, removing
/// and membership are O(1) (a removal leaves a hole that the next indexed read closes in one pass), so loading and
/// tearing down scenes of many objects grows linearly; moving an item to another position is O(n). Small sets, the
/// usual case for children, keep no index and search their few items instead.
/// </summary>
internal sealed class OrderedSet<T> : IReadOnlyList<T> where T : class
{
    private const int IndexFrom = 8;

    private static readonly List<T?> _noItems = new();
    private List<T?> _items = _noItems;
    private Dictionary<T, int>? _slots;
    private int _holes;

    public int Count => _items.Count - _holes;

    public T this[int index]
    {
        get
        {
            Compact();
            return _items[index]!;
        }
    }

    public bool Contains(T item) => SlotOf(item) >= 0;

    /// <summary>Adds <paramref name="item"/> last, unless it is already in the set.</summary>
    public void Add(T item)
    {
        if (SlotOf(item) >= 0) return;
        if (ReferenceEquals(_items, _noItems)) _items = new List<T?>();
        _items.Add(item);
        if (_slots != null) _slots[item] = _items.Count - 1;
        else if (_items.Count > IndexFrom) BuildIndex();
    }

    public bool Remove(T item)
    {
        var slot = SlotOf(item);
        if (slot < 0) return false;
        _slots?.Remove(item);
        if (slot == _items.Count - 1)
        {
            _items.RemoveAt(slot);
            while (_items.Count > 0 && _items[^1] == null)
            {
                _items.RemoveAt(_items.Count - 1);
                _holes--;
            }
        }
        else
        {
            _items[slot] = null;
            _holes++;
        }
        return true;
    }

    public int IndexOf(T item)
    {
        Compact();
        return SlotOf(item);
    }

    /// <summary>Puts <paramref name="item"/> at <paramref name="index"/> (clamped), moving it when it is already in the set.</summary>
    public void Insert(int index, T item)
    {
        Remove(item);
        Compact();
        if (ReferenceEquals(_items, _noItems)) _items = new List<T?>();
        index = Math.Clamp(index, 0, _items.Count);
        _items.Insert(index, item);
        if (_slots != null)
            for (var i = index; i < _items.Count; i++) _slots[_items[i]!] = i;
        else if (_items.Count > IndexFrom) BuildIndex();
    }

    /// <summary>Puts <paramref name="replacement"/> in the place of <paramref name="old"/>.</summary>
    public void Replace(T old, T replacement)
    {
        var slot = SlotOf(old);
        if (slot < 0) return;
        _items[slot] = replacement;
        if (_slots == null) return;
        _slots.Remove(old);
        _slots[replacement] = slot;
    }

    public void Clear()
    {
        _items = _noItems;
        _slots = null;
        _holes = 0;
    }

    /// <summary>Copies the items in order to the start of <paramref name="array"/>, which must hold <see cref="Count"/>.</summary>
    public void CopyTo(T[] array)
    {
        var n = 0;
        foreach (var item in _items)
            if (item != null) array[n++] = item;
    }

    public T[] ToArray()
    {
        if (Count == 0) return Array.Empty<T>();
        var copy = new T[Count];
        CopyTo(copy);
        return copy;
    }

    public Enumerator GetEnumerator() => new(_items);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int SlotOf(T item)
    {
        if (_slots != null) return _slots.TryGetValue(item, out var slot) ? slot : -1;
        for (var i = 0; i < _items.Count; i++)
            if (ReferenceEquals(_items[i], item)) return i;
        return -1;
    }

    private void BuildIndex()
    {
        _slots = new Dictionary<T, int>(_items.Count * 2, ReferenceEqualityComparer.Instance);
        for (var i = 0; i < _items.Count; i++)
            if (_items[i] is { } item) _slots[item] = i;
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var n = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item == null) continue;
            _items[n] = item;
            if (_slots != null) _slots[item] = n;
            n++;
        }
        _items.RemoveRange(n, _items.Count - n);
        _holes = 0;
    }

    /// <summary>Walks the set in order, skipping holes; the set must not change meanwhile.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly List<T?> _items;
        private int _index;

        internal Enumerator(List<T?> items)
        {
            _items = items;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++_index < _items.Count)
            {
                if (_items[_index] is not { } item) continue;
                Current = item;
                return true;
            }
            return false;
        }

        public void Reset() => _index = -1;
        public void Dispose() { }
    }
}
