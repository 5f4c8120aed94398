using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>Value types without references live inside their Lua userdata, as their bytes after a header of a marker
/// and a kind number: making or reading one (a Vector2 from a script, a rect read every frame) allocates nothing.</summary>
/// <remarks>Types that hold references, and enums (which keep one handle a value), still cross as pool handles.</remarks>
internal static unsafe class InlineValue
{
    /// <summary>First word of an inline value's userdata; a handle's is <see cref="StackCodec.Magic"/>.</summary>
    public const int Magic = 0x4C554132;
    public const int Header = 8;

    sealed record Kind(Type Type, int Size, Func<IntPtr, object> Box, Action<IntPtr, object> Write);

    static readonly object _lock = new();
    static Kind?[] _kinds = new Kind?[16];
    static readonly ConcurrentDictionary<Type, int> _ids = new();

    /// <summary>The kind number of type t, or 0 when t crosses as a handle.</summary>
    public static int IdOf(Type t) => _ids.TryGetValue(t, out var id) ? id : _ids.GetOrAdd(t, Register);

    /// <summary>The kind number of T, or 0; looked up once a type.</summary>
    public static int IdOf<T>() => Cache<T>.Id;

    static class Cache<T>
    {
        public static readonly int Id = IdOf(typeof(T));
    }

    static int Register(Type t)
    {
        if (!t.IsValueType || t.IsEnum || t.IsPrimitive || t.ContainsGenericParameters || Nullable.GetUnderlyingType(t) != null
            || StackCodec.KindOf(t) != ValueKind.Struct)
            return 0;
        var make = typeof(InlineValue).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t);
        if (make.Invoke(null, null) is not Kind kind) return 0;
        lock (_lock)
        {
            // GetOrAdd may run this twice for one type: the first kind registered stays
            for (int i = 1; i < _kinds.Length && _kinds[i] != null; i++)
                if (_kinds[i]!.Type == t) return i;
            int id = 1;
            while (id < _kinds.Length && _kinds[id] != null) id++;
            if (id == _kinds.Length)
            {
                var grown = new Kind?[_kinds.Length * 2];
                Array.Copy(_kinds, grown, _kinds.Length);
                _kinds = grown;
            }
            _kinds[id] = kind;
            return id;
        }
    }

    static Kind? Make<T>() where T : struct => RuntimeHelpers.IsReferenceOrContainsReferences<T>() ? null
        : new Kind(typeof(T), Unsafe.SizeOf<T>(), static p => Unsafe.Read<T>((byte*)p + Header),
            static (p, o) => Unsafe.Write((byte*)p + Header, (T)o));

    /// <summary>The kind number of the inline value at idx, or 0 for anything else.</summary>
    public static int At(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TUserData || lua_rawlen(L, idx) <= Header) return 0;
        int* p = (int*)lua_touserdata(L, idx);
        return p[0] == Magic ? p[1] : 0;
    }

    public static Type? TypeOf(int id) => id > 0 && id < _kinds.Length ? _kinds[id]?.Type : null;

    /// <summary>The inline value at idx boxed, or null when there is none.</summary>
    public static object? Boxed(IntPtr L, int idx)
    {
        int id = At(L, idx);
        return id == 0 ? null : _kinds[id]!.Box((IntPtr)lua_touserdata(L, idx));
    }

    /// <summary>Reads the T at idx into value, when idx holds one.</summary>
    public static bool TryRead<T>(IntPtr L, int idx, out T value)
    {
        int id = Cache<T>.Id;
        if (id != 0 && lua_type(L, idx) == TUserData && lua_rawlen(L, idx) == (nuint)(Header + Unsafe.SizeOf<T>()))
        {
            int* p = (int*)lua_touserdata(L, idx);
            if (p[0] == Magic && p[1] == id)
            {
                value = Unsafe.Read<T>((byte*)p + Header);
                return true;
            }
        }
        value = default!;
        return false;
    }

    /// <summary>Stores value over the T at idx, when idx holds one.</summary>
    public static bool TryWrite<T>(IntPtr L, int idx, T value)
    {
        int id = Cache<T>.Id;
        if (id == 0 || lua_type(L, idx) != TUserData || lua_rawlen(L, idx) != (nuint)(Header + Unsafe.SizeOf<T>())) return false;
        int* p = (int*)lua_touserdata(L, idx);
        if (p[0] != Magic || p[1] != id) return false;
        Unsafe.Write((byte*)p + Header, value);
        return true;
    }

    /// <summary>Pushes a new userdata holding value, of kind id (that of T), with the metatable in the registry at mt.</summary>
    public static void Push<T>(IntPtr L, int id, T value, int mt)
    {
        int* p = (int*)lua_newuserdatauv(L, (nuint)(Header + Unsafe.SizeOf<T>()), 0);
        p[0] = Magic;
        p[1] = id;
        Unsafe.Write((byte*)p + Header, value);
        lua_rawgeti(L, RegistryIndex, mt);
        lua_setmetatable(L, -2);
    }

    /// <summary>Pushes a boxed value of kind id.</summary>
    public static void PushBoxed(IntPtr L, int id, object value, int mt)
    {
        var kind = _kinds[id]!;
        int* p = (int*)lua_newuserdatauv(L, (nuint)(Header + kind.Size), 0);
        p[0] = Magic;
        p[1] = id;
        kind.Write((IntPtr)p, value);
        lua_rawgeti(L, RegistryIndex, mt);
        lua_setmetatable(L, -2);
    }
}
