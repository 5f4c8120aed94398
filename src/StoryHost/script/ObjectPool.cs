using System.Runtime.CompilerServices;

namespace StoryHost.Script;

/// <summary>The native objects that script handles point at, by handle number.</summary>
/// <remarks>Reference objects and enum values are indexed so that one object keeps one handle;
/// value types get a fresh slot (a copy) every time they cross.</remarks>
internal sealed class ObjectPool
{
    object?[] _items = new object?[256];
    int[] _free = new int[256];
    int _freeCount;
    int _next = 1;
    readonly Dictionary<object, int> _index = new(IdentityComparer.Instance);

    public int Count => _next - 1 - _freeCount;

    public int Add(object o)
    {
        int h;
        if (_freeCount > 0) h = _free[--_freeCount];
        else
        {
            if (_next == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            h = _next++;
        }
        _items[h] = o;
        return h;
    }

    public object? Get(int h) => (uint)h < (uint)_items.Length ? _items[h] : null;

    public void Set(int h, object o) => _items[h] = o;

    public bool TryGetHandle(object o, out int h) => _index.TryGetValue(o, out h);

    public void Index(object o, int h) => _index[o] = h;

    public void Remove(int h)
    {
        if ((uint)h >= (uint)_items.Length || _items[h] is not { } o) return;
        if (_index.TryGetValue(o, out var indexed) && indexed == h) _index.Remove(o);
        _items[h] = null;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = h;
    }

    sealed class IdentityComparer : IEqualityComparer<object>
    {
        public static readonly IdentityComparer Instance = new();
        public new bool Equals(object? a, object? b) => a is Enum ? a.Equals(b) : ReferenceEquals(a, b);
        public int GetHashCode(object o) => o is Enum ? o.GetHashCode() : RuntimeHelpers.GetHashCode(o);
    }
}
