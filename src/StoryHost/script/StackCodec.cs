/*
 * Converts between Lua stack slots and native values for member calls. KindOf sorts a type into a
 * ValueKind; ReaderFor and PusherFor turn that kind into the method that member invokers use, and
 * Score rates how well a Lua value fits it. Readers throw ScriptArgumentException on a value of
 * the wrong type. UserObject serves the ones that accept userdata: an 8-byte one names a slot in
 * the binding's Pool, while another size is taken as an inline value. Tables read as arrays or
 * maps go through ToObject and then ConvertTo, item by item.
 */
using System.Collections;
using System.Reflection;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>Reads native values from the Lua stack and pushes them onto it; the compiled member invokers call these.</summary>
internal static unsafe class StackCodec
{
    /// <summary>First word of every handle userdata, so that foreign userdata is never taken for a handle.</summary>
    public const int Magic = 0x4C554131;

    /// <summary>
    /// The first test that holds decides, so special cases must stand before general ones: byte[]
    /// before IsArray, Nullable before the value type test. With int? the tests run down to
    /// GetUnderlyingType and give Nullable; one line lower it would be Struct.
    /// </summary>
    public static ValueKind KindOf(Type t)
    {
        if (t == typeof(void)) return ValueKind.Void;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ValueKind.Float;
        // IntPtr and UIntPtr are primitive too, but are left to fall through to Struct; char
        // counts as Integer.
        if (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) return ValueKind.Integer;
        if (t == typeof(string)) return ValueKind.String;
        if (t == typeof(byte[])) return ValueKind.Bytes;
        if (t == typeof(LuaTable)) return ValueKind.Table;
        if (t == typeof(ScriptFunction)) return ValueKind.Function;
        if (t == typeof(object)) return ValueKind.Any;
        if (t == typeof(Type)) return ValueKind.TypeRef;
        if (t == typeof(IEnumerator)) return ValueKind.Enumerator;
        if (typeof(Delegate).IsAssignableFrom(t)) return ValueKind.Delegate;
        if (t.IsArray) return ValueKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() is var g && (g == typeof(Dictionary<,>) || g == typeof(IDictionary<,>)))
            return ValueKind.Map;
        if (Nullable.GetUnderlyingType(t) != null) return ValueKind.Nullable;
        return t.IsValueType ? ValueKind.Struct : ValueKind.Class;
    }

    static readonly MethodInfo[] _all = typeof(StackCodec).GetMethods(BindingFlags.Public | BindingFlags.Static);
    /// <summary>
    /// Takes the first public static method of that name, so a reader or pusher must be public and
    /// must not be overloaded. An unknown name throws.
    /// </summary>
    static MethodInfo Method(string name) => _all.First(m => m.Name == name);

    /// <summary>A method (ScriptBinding, IntPtr, int) returning a value of type t read from that stack index.</summary>
    public static MethodInfo ReaderFor(Type t) => KindOf(t) switch
    {
        ValueKind.Bool => Method(nameof(ReadBool)),
        ValueKind.Integer => Method(nameof(ReadInteger)),
        ValueKind.Float => Method(nameof(ReadNumber)),
        ValueKind.String => Method(nameof(ReadString)),
        ValueKind.Bytes => Method(nameof(ReadBytes)),
        ValueKind.Table => Method(nameof(ReadTable)),
        ValueKind.Function => Method(nameof(ReadFunction)),
        ValueKind.Any => Method(nameof(ReadAny)),
        ValueKind.Enumerator => Method(nameof(ReadEnumerator)),
        ValueKind.TypeRef => Method(nameof(ReadTypeRef)),
        ValueKind.Enum => Method(nameof(ReadEnum)).MakeGenericMethod(t),
        ValueKind.Delegate => Method(nameof(ReadDelegate)).MakeGenericMethod(t),
        ValueKind.Array => Method(nameof(ReadArray)).MakeGenericMethod(t.GetElementType()!),
        ValueKind.Map => Method(nameof(ReadMap)).MakeGenericMethod(t.GetGenericArguments()),
        ValueKind.Nullable => Method(nameof(ReadNullable)).MakeGenericMethod(Nullable.GetUnderlyingType(t)!),
        ValueKind.Struct => Method(nameof(ReadStruct)).MakeGenericMethod(t),
        ValueKind.Class => Method(nameof(ReadObject)).MakeGenericMethod(t),
        _ => throw new ArgumentException($"{t} cannot be read"),
    };

    /// <summary>A method (ScriptBinding, IntPtr, value) pushing a value of type t, and the type its value parameter wants.</summary>
    public static (MethodInfo push, Type arg) PusherFor(Type t) => KindOf(t) switch
    {
        ValueKind.Bool => (Method(nameof(PushBool)), typeof(bool)),
        ValueKind.Integer => (Method(nameof(PushInteger)), typeof(long)),
        ValueKind.Float => (Method(nameof(PushNumber)), typeof(double)),
        ValueKind.String => (Method(nameof(PushText)), typeof(string)),
        ValueKind.Bytes => (Method(nameof(PushByteArray)), typeof(byte[])),
        ValueKind.Array => (Method(nameof(PushArray)).MakeGenericMethod(t.GetElementType()!), t),
        ValueKind.Struct => (Method(nameof(PushStruct)).MakeGenericMethod(t), t),
        _ => (Method(nameof(PushAny)), typeof(object)),
    };

    static string TypeName(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TNone => "no value",
        TNil => "nil",
        TBoolean => "boolean",
        TNumber => "number",
        TString => "string",
        TTable => "table",
        TFunction => "function",
        TThread => "thread",
        TUserData => "native object",
        _ => "userdata",
    };

    static ScriptArgumentException Bad(IntPtr L, int idx, string expected) =>
        new($"bad argument #{idx} ({expected} expected, got {TypeName(L, idx)})");

    /// <summary>
    /// Gives null for whatever is not a recognised userdata, so callers can test the type and raise
    /// their own error. The length is checked before the first word is read, because only an 8-byte
    /// block is laid out as Magic followed by the pool handle.
    /// </summary>
    public static object? UserObject(ScriptBinding b, IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TUserData) return null;
        if (lua_rawlen(L, idx) != 8) return InlineValue.Boxed(L, idx);
        int* p = (int*)lua_touserdata(L, idx);
        return p[0] == Magic ? b.Pool.Get(p[1]) : null;
    }

    /// <summary>
    /// Reads the pool handle without fetching the object; 0 means there is none, as for an inline
    /// value. The __gc member and WriteBack use it.
    /// </summary>
    public static int HandleAt(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TUserData || lua_rawlen(L, idx) != 8) return 0;
        int* p = (int*)lua_touserdata(L, idx);
        return p[0] == Magic ? p[1] : 0;
    }

    /// <summary>How well the value at idx fits a parameter: negative when it does not fit at all.</summary>
    public static int Score(ScriptBinding b, IntPtr L, int idx, ValueKind kind, Type t)
    {
        // A higher score is a better fit. A Lua integer 3 scores 10 as Integer and 8 as Float,
        // while 3.5 scores 6 and 10, so each prefers its own kind. Nil scores 3 for kinds such as
        // String that can be null, but a missing argument (TNone) scores -1 there.
        int lt = lua_type(L, idx);
        switch (kind)
        {
            case ValueKind.Bool: return lt == TBoolean ? 10 : -1;
            case ValueKind.Integer: return lt == TNumber ? (lua_isinteger(L, idx) != 0 ? 10 : 6) : -1;
            case ValueKind.Float: return lt == TNumber ? (lua_isinteger(L, idx) != 0 ? 8 : 10) : -1;
            // Text prefers string (10) to byte[] (9), so overloads that differ only in this do not
            // tie.
            case ValueKind.String: return lt == TString ? 10 : lt == TNil ? 3 : -1;
            case ValueKind.Bytes: return lt == TString ? 9 : lt == TNil ? 3 : -1;
            case ValueKind.Table: return lt == TTable ? 10 : lt == TNil ? 3 : -1;
            case ValueKind.Function: return lt == TFunction ? 9 : lt == TNil ? 3 : -1;
            case ValueKind.Any: return lt == TNone ? -1 : 1;
            // A plain number scores 5, below Integer and Float, so it favours a numeric parameter
            // over an enum one; an enum object of the exact type scores 10.
            case ValueKind.Enum: return lt == TNumber ? 5 : UserObject(b, L, idx)?.GetType() == t ? 10 : -1;
            case ValueKind.Delegate: return lt == TFunction ? 10 : lt == TNil ? 3 : t.IsInstanceOfType(UserObject(b, L, idx)) ? 10 : -1;
            case ValueKind.Enumerator:
                return lt is TFunction or TThread ? 10 : lt == TTable ? 6 : lt == TNil ? 3 : UserObject(b, L, idx) is IEnumerator ? 10 : -1;
            case ValueKind.Map: return lt == TTable ? 8 : lt == TNil ? 3 : t.IsInstanceOfType(UserObject(b, L, idx)) ? 10 : -1;
            case ValueKind.Array: return lt == TTable ? 8 : lt == TNil ? 3 : t.IsInstanceOfType(UserObject(b, L, idx)) ? 10 : -1;
            case ValueKind.Nullable:
                // Rated as the type inside, so int? and int score alike for the same number.
                return lt == TNil ? 3 : Score(b, L, idx, KindOf(Nullable.GetUnderlyingType(t)!), Nullable.GetUnderlyingType(t)!);
            case ValueKind.TypeRef: return lt == TNil ? 3 : ClassAt(b, L, idx) != null ? 10 : -1;
            case ValueKind.Struct:
                int inline = InlineValue.At(L, idx);
                return (inline != 0 ? InlineValue.TypeOf(inline) == t : t.IsInstanceOfType(UserObject(b, L, idx))) ? 10 : -1;
            case ValueKind.Class:
                if (lt == TNil) return 3;
                var o = UserObject(b, L, idx);
                // An exact type beats a base class or interface by one point; two different bases
                // tie at 9.
                return o == null || !t.IsInstanceOfType(o) ? -1 : o.GetType() == t ? 10 : 9;
            default: return -1;
        }
    }

    /// <summary>
    /// Nil and a missing argument count as false, but Lua's truth rule is not applied: a number or
    /// a string throws.
    /// </summary>
    public static bool ReadBool(ScriptBinding b, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TBoolean => lua_toboolean(L, idx) != 0,
        TNil or TNone => false,
        _ => throw Bad(L, idx, "boolean"),
    };

    public static long ReadInteger(ScriptBinding b, IntPtr L, int idx)
    {
        int ok;
        // Lua converts here where the value is exact: 3.0 gives 3, and the text "12" gives 12. For
        // 3.7 ok is 0, and the cast below cuts it to 3.
        long v = lua_tointegerx(L, idx, &ok);
        if (ok != 0) return v;
        if (lua_type(L, idx) == TNumber) return (long)lua_tonumberx(L, idx, null);
        throw Bad(L, idx, "number");
    }

    public static double ReadNumber(ScriptBinding b, IntPtr L, int idx)
    {
        // Tested first because lua_tonumberx would also accept text such as "1.5".
        if (lua_type(L, idx) != TNumber) throw Bad(L, idx, "number");
        return lua_tonumberx(L, idx, null);
    }

    public static string? ReadString(ScriptBinding b, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TString or TNumber => LuaApi.ToString(L, idx),
        TNil or TNone => null,
        _ => throw Bad(L, idx, "string"),
    };

    public static byte[]? ReadBytes(ScriptBinding b, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TString => ToBytes(L, idx),
        TNil or TNone => null,
        _ => UserObject(b, L, idx) as byte[] ?? throw Bad(L, idx, "string"),
    };

    public static LuaTable? ReadTable(ScriptBinding b, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TTable => b.TableAt(L, idx),
        TNil or TNone => null,
        _ => throw Bad(L, idx, "table"),
    };

    public static ScriptFunction? ReadFunction(ScriptBinding b, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TFunction => b.FunctionAt(L, idx),
        TNil or TNone => null,
        _ => throw Bad(L, idx, "function"),
    };

    /// <summary>
    /// Lua integers arrive as long and floats as double; a thread or a missing value arrives as
    /// null.
    /// </summary>
    public static object? ReadAny(ScriptBinding b, IntPtr L, int idx) => b.ToObject(L, idx);

    public static IEnumerator? ReadEnumerator(ScriptBinding b, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TFunction or TThread => new LuaEnumerator(b, L, idx),
        TTable => new TableEnumerator(b.TableAt(L, idx)),
        TNil or TNone => null,
        _ => UserObject(b, L, idx) as IEnumerator ?? throw Bad(L, idx, "function or routine"),
    };

    /// <summary>The exposed type whose class table (native.Name) is at idx: scripts name types this way, never by Type objects.</summary>
    public static Type? ClassAt(ScriptBinding b, IntPtr L, int idx)
    {
        // lua_getmetatable pushes nothing when it returns 0, so this early exit leaves the stack
        // even; past it, the metatable and the field are the two values popped below.
        if (lua_type(L, idx) != TTable || lua_getmetatable(L, idx) == 0) return null;
        GetField(L, -1, "__native");
        var name = lua_type(L, -1) == TString ? LuaApi.ToString(L, -1) : null;
        Pop(L, 2);
        return name == null ? null : b.Registry.ForName(name)?.Type;
    }

    public static Type? ReadTypeRef(ScriptBinding b, IntPtr L, int idx) => lua_type(L, idx) is TNil or TNone ? null
        : ClassAt(b, L, idx) ?? throw Bad(L, idx, "class (native.Name)");

    public static T ReadEnum<T>(ScriptBinding b, IntPtr L, int idx) where T : struct, Enum
    {
        // Enum.ToObject does not check for a named member, so an undefined number passes through;
        // 2.9 is cut to 2 by ReadInteger.
        if (lua_type(L, idx) == TNumber) return (T)Enum.ToObject(typeof(T), ReadInteger(b, L, idx));
        return UserObject(b, L, idx) is T v ? v : throw Bad(L, idx, typeof(T).Name);
    }

    public static T? ReadDelegate<T>(ScriptBinding b, IntPtr L, int idx) where T : Delegate => lua_type(L, idx) switch
    {
        // The delegate is kept in the ScriptFunction, so while that lives, passing the same Lua
        // function to add and later to remove gives the same delegate.
        TFunction => b.FunctionAt(L, idx).As<T>(),
        TNil or TNone => null,
        _ => UserObject(b, L, idx) as T ?? throw Bad(L, idx, "function"),
    };

    public static T[]? ReadArray<T>(ScriptBinding b, IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case TNil or TNone: return null;
            case TTable:
                // The raw length ignores __len, and with nil holes Lua may report any border, so
                // later elements can be left out.
                var n = (int)lua_rawlen(L, idx);
                var a = new T[n];
                for (int i = 0; i < n; i++)
                {
                    lua_rawgeti(L, idx, i + 1);
                    // ConvertTo fills a nil element with the default of a value type, and turns a
                    // long into the element type.
                    a[i] = (T)ConvertTo(b.ToObject(L, -1), typeof(T))!;
                    Pop(L, 1);
                }
                return a;
            default: return UserObject(b, L, idx) as T[] ?? throw Bad(L, idx, "table");
        }
    }

    /// <summary>A Lua table read into a new dictionary (a dictionary handle passes as itself).</summary>
    public static Dictionary<TKey, TValue>? ReadMap<TKey, TValue>(ScriptBinding b, IntPtr L, int idx) where TKey : notnull
    {
        switch (lua_type(L, idx))
        {
            case TNil or TNone: return null;
            case TTable:
                // The loop keeps a key on the stack, which would shift a negative index.
                idx = lua_absindex(L, idx);
                lua_checkstack(L, 4);
                var map = new Dictionary<TKey, TValue>();
                lua_pushnil(L);
                while (lua_next(L, idx) != 0)
                {
                    // Keys that convert to the same value overwrite each other: 1 and "1" in a map
                    // with string keys leave one entry, whichever lua_next visits last.
                    map[(TKey)ConvertTo(b.ToObject(L, -2), typeof(TKey))!] = (TValue)ConvertTo(b.ToObject(L, -1), typeof(TValue))!;
                    Pop(L, 1);
                }
                return map;
            default: return UserObject(b, L, idx) as Dictionary<TKey, TValue> ?? throw Bad(L, idx, "table");
        }
    }

    public static T? ReadNullable<T>(ScriptBinding b, IntPtr L, int idx) where T : struct =>
        lua_type(L, idx) is TNil or TNone ? null : (T)ConvertTo(b.ToObject(L, idx), typeof(T))!;

    /// <summary>
    /// The inline form is tried first, as it needs no pool lookup. Nil throws, since a struct has
    /// no null.
    /// </summary>
    public static T ReadStruct<T>(ScriptBinding b, IntPtr L, int idx) where T : struct =>
        InlineValue.TryRead(L, idx, out T inline) ? inline : UserObject(b, L, idx) is T v ? v : throw Bad(L, idx, typeof(T).Name);

    public static T? ReadObject<T>(ScriptBinding b, IntPtr L, int idx) where T : class
    {
        if (lua_type(L, idx) is TNil or TNone) return null;
        return UserObject(b, L, idx) as T ?? throw Bad(L, idx, typeof(T).Name);
    }

    /// <summary>The object an instance member is called on, which must be there.</summary>
    public static T ReadSelf<T>(ScriptBinding b, IntPtr L, int idx) where T : class =>
        UserObject(b, L, idx) as T ?? throw new ScriptArgumentException($"calling a member of {typeof(T).Name} on a bad self (use ':')");

    /// <summary>
    /// Returns a copy, so a member that changes the struct must be followed by WriteBack for the
    /// script to see it.
    /// </summary>
    public static T ReadSelfStruct<T>(ScriptBinding b, IntPtr L, int idx) where T : struct =>
        InlineValue.TryRead(L, idx, out T inline) ? inline : UserObject(b, L, idx) is T v ? v : throw new ScriptArgumentException($"calling a member of {typeof(T).Name} on a bad self (use ':')");

    /// <summary>Stores a changed copy of a value type back in the userdata or the handle it was read from.</summary>
    public static void WriteBack<T>(ScriptBinding b, IntPtr L, int idx, T value) where T : struct
    {
        // With a handle, the pool slot gets the new value under the same number, so the script's
        // userdata needs no change.
        if (!InlineValue.TryWrite(L, idx, value)) b.Pool.Set(HandleAt(L, idx), value);
    }

    public static void PushBool(ScriptBinding b, IntPtr L, bool v) => lua_pushboolean(L, v ? 1 : 0);
    public static void PushInteger(ScriptBinding b, IntPtr L, long v) => lua_pushinteger(L, v);
    public static void PushNumber(ScriptBinding b, IntPtr L, double v) => lua_pushnumber(L, v);
    public static void PushText(ScriptBinding b, IntPtr L, string? v) => LuaApi.PushString(L, v);
    public static void PushByteArray(ScriptBinding b, IntPtr L, byte[]? v)
    {
        if (v == null) lua_pushnil(L);
        else PushBytes(L, v);
    }
    public static void PushAny(ScriptBinding b, IntPtr L, object? v) => b.Push(L, v);

    /// <summary>A value type goes into a userdata of its own where it can, with no box.</summary>
    public static void PushStruct<T>(ScriptBinding b, IntPtr L, T v) where T : struct
    {
        int id = InlineValue.IdOf<T>();
        int mt;
        // InlineMetatable answers -1 for a kind that crosses as a handle; the value is then boxed
        // and goes through Push.
        if (id != 0 && (mt = b.InlineMetatable(L, id)) > 0) InlineValue.Push(L, id, v, mt);
        else b.Push(L, v);
    }

    /// <summary>Arrays cross as new Lua sequences.</summary>
    public static void PushArray<T>(ScriptBinding b, IntPtr L, T[]? a)
    {
        if (a == null) { lua_pushnil(L); return; }
        lua_checkstack(L, 4);
        lua_createtable(L, a.Length, 0);
        for (int i = 0; i < a.Length; i++)
        {
            b.Push(L, a[i]);
            // Lua counts from 1. A null element stores nil, which leaves a hole and makes the
            // sequence's length uncertain.
            lua_rawseti(L, -2, i + 1);
        }
    }

    /// <summary>Converts a value read from Lua into type t, as a return value of a script function is converted.</summary>
    public static object? ConvertTo(object? o, Type t)
    {
        if (t == typeof(void)) return null;
        // Nil becomes 0 for int but null for int? and for classes, so a script function that
        // returns nothing still yields a usable result.
        if (o == null) return t.IsValueType && Nullable.GetUnderlyingType(t) == null ? Activator.CreateInstance(t) : null;
        if (t.IsInstanceOfType(o)) return o;
        var u = Nullable.GetUnderlyingType(t) ?? t;
        if (u.IsEnum && o is long or double) return Enum.ToObject(u, Convert.ToInt64(o));
        // Convert rounds to the nearest, halves to even, so 3.7 becomes 4 for an int and 2.5
        // becomes 2; a number outside the range, such as 300 for a byte, throws OverflowException.
        if (o is long or double && (u.IsPrimitive || u == typeof(decimal))) return Convert.ChangeType(o, u);
        // The invariant culture keeps 1.5 as "1.5" whatever the machine's locale.
        if (u == typeof(string) && o is long or double) return Convert.ToString(o, System.Globalization.CultureInfo.InvariantCulture);
        if (u == typeof(byte[]) && o is string s) return System.Text.Encoding.UTF8.GetBytes(s);
        // A table arrives here as a LuaTable and is not unpacked, so a table inside a table is
        // refused for an int[][] parameter.
        throw new ScriptArgumentException($"{t.Name} expected, got {o.GetType().Name}");
    }
}
