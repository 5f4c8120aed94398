/*
 * Turns JSON from a scene file into values ready to be stored in fields, choosing the conversion
 * by the field's type. TryRead is the way in: it settles null and nullable types, then calls Read,
 * which picks a reader for the kind of type. Arrays, lists, dictionaries and records call TryRead
 * again for their contents, so nested data recurses and an error gathers its path on the way out.
 * References to scene objects go through the id lookup and assets through the resolver, both given
 * to the constructor.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Assets;

/// <summary>Reads a JSON value of a scene file as a value of a field's type; an error text says what is wrong.</summary>
internal sealed class SceneValueReader
{
    /// <summary>
    /// Called while a reference is being read, so the object it names must be findable by then; a
    /// null result becomes an error.
    /// </summary>
    private readonly Func<string, Core.Object?> _findId;
    private readonly IAssetResolver _assets;

    public SceneValueReader(Func<string, Core.Object?> findId, IAssetResolver assets)
    {
        _findId = findId;
        _assets = assets;
    }

    /// <summary>
    /// Text gives its content and other kinds their raw JSON, so the ids 12 and "12" come out the
    /// same and match the same object.
    /// </summary>
    public static string IdText(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();

    /// <summary>
    /// A successful read can also give null, so callers must test the returned bool and not the
    /// value.
    /// </summary>
    public bool TryRead(JsonElement e, Type t, out object? value, out string error)
    {
        value = null;
        error = "";
        var inner = Nullable.GetUnderlyingType(t);
        // JSON null passes only where the type can hold it; for an int or a struct it goes on to
        // Read and is refused there.
        if (e.ValueKind == JsonValueKind.Null && (inner != null || !t.IsValueType)) return true;
        // A boxed int? is just a boxed int, so reading the underlying type is enough.
        if (inner != null) t = inner;
        try
        {
            value = Read(e, t);
            return true;
        }
        catch (SceneValueException x)
        {
            error = x.Message;
            return false;
        }
        catch (Exception x) when (x is FormatException or ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException or MissingMethodException)
        {
            // Reflection wraps what a constructor throws, so the inner message is the one that
            // tells the cause.
            error = $"{t.Name} couldn't be made: {(x as System.Reflection.TargetInvocationException)?.InnerException?.Message ?? x.Message}";
            return false;
        }
    }

    /// <summary>
    /// The order of the tests matters: bool is primitive and would reach ReadNumber, while enums,
    /// vectors and colours are value types and would fall to ReadRecord.
    /// </summary>
    private object? Read(JsonElement e, Type t)
    {
        if (t == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw Wrong(e, t),
            };
        if (t == typeof(bool))
            return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Wrong(e, t) };
        if (t.IsEnum) return ReadEnum(e, t);
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(e, t);
        if (typeof(Core.Object).IsAssignableFrom(t)) return ReadObject(e, t);
        // Vectors accept an array of two or more numbers and leave the rest at 0, so [1, 2] as a
        // Vector3 is (1, 2, 0); Quaternion and Rect arrays need all four.
        if (t == typeof(Vector2)) { var f = Floats(e, t, "x", "y"); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(e, t, "x", "y", "z"); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(e, t, "x", "y", "z", "w"); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion)) { var f = Floats(e, t, 4, "x", "y", "z", "w"); return new Quaternion(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Rect)) { var f = Floats(e, t, 4, "x", "y", "width", "height"); return new Rect(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Color)) return ReadColor(e, t);
        if (t == typeof(Color32)) return ((Color)ReadColor(e, t)).ToColor32();
        if (t.IsArray) return ReadArray(e, t);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, t);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
            return ReadDictionary(e, t);
        // A struct that gets this far qualifies, but a class needs its own Serializable mark and a
        // public constructor without parameters, because ReadRecord creates it with no arguments.
        if ((t.IsDefined(typeof(SerializableAttribute), inherit: false) || t.IsValueType) && !typeof(Delegate).IsAssignableFrom(t) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null))
            return ReadRecord(e, t);
        throw new SceneValueException($"fields of type {t.Name} cannot be set from a file");
    }

    private static object ReadEnum(JsonElement e, Type t)
    {
        // Enum.TryParse also accepts digits, so the int.TryParse test turns down text such as "3";
        // the JSON number 3 is converted below, whether or not a name exists for it.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), ignoreCase: false, out var named)
            && !int.TryParse(e.GetString(), out _))
            return named!;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(t, n);
        throw new SceneValueException($"expected a {t.Name} name ({string.Join(", ", Enum.GetNames(t))}), got {Raw(e)}");
    }

    private static object ReadNumber(JsonElement e, Type t)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(e, t);
        if (t == typeof(float)) return e.GetSingle();
        if (t == typeof(double)) return e.GetDouble();
        if (t == typeof(decimal)) return e.GetDecimal();
        if (t == typeof(char)) throw Wrong(e, t);
        // Values above long.MaxValue fit ulong but not the long that the other integer types go
        // through.
        if (t == typeof(ulong))
            return e.TryGetUInt64(out var u) ? u : throw Wrong(e, t);
        if (!e.TryGetInt64(out var n)) throw Wrong(e, t);
        // Narrows with a range check: 300 for a byte overflows and is reported here, while 1.5 has
        // already failed at TryGetInt64.
        try { return Convert.ChangeType(n, t, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new SceneValueException($"{n} is out of range for {t.Name}"); }
    }

    private Core.Object? ReadObject(JsonElement e, Type t)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw new SceneValueException($"expected {{\"ref\": id}} or {{\"asset\": path}} for {t.Name}, got {Raw(e)}");
        // Tested before "ref", so the asset wins when both keys are present.
        if (e.TryGetProperty("asset", out var a))
        {
            var path = a.ValueKind == JsonValueKind.String ? a.GetString()! : throw new SceneValueException($"asset path must be text, got {Raw(a)}");
            return _assets.Resolve(path, t) ?? throw new SceneValueException($"asset '{path}' ({t.Name}) not found");
        }
        if (!e.TryGetProperty("ref", out var r))
            throw new SceneValueException($"expected {{\"ref\": id}} or {{\"asset\": path}} for {t.Name}, got {Raw(e)}");
        var id = IdText(r);
        var target = _findId(id) ?? throw new SceneValueException($"no object or component with id {id}");
        if (e.TryGetProperty("component", out var cn))
        {
            var name = cn.GetString() ?? "";
            var ct = ComponentTypes.Find(name) ?? throw new SceneValueException($"unknown component type '{name}'");
            // The id may name an object or one of its components; either way the search starts
            // from the owning object.
            var go = target as GameObject ?? ((Component)target).gameObject;
            target = go.GetComponent(ct) ?? throw new SceneValueException($"object {id} has no {name}");
        }
        return Coerce(target, t, id);
    }

    /// <summary>
    /// Fits what the id named to the field's type: a component id in a GameObject field gives its
    /// owner, and an object id in a component field gives that object's matching component.
    /// </summary>
    private static Core.Object Coerce(Core.Object target, Type t, string id)
    {
        if (t.IsInstanceOfType(target)) return target;
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go != null)
        {
            if (t == typeof(GameObject)) return go;
            if (typeof(Component).IsAssignableFrom(t) && go.GetComponent(t) is { } c) return c;
        }
        throw new SceneValueException($"object {id} has no {t.Name}");
    }

    private static float[] Floats(JsonElement e, Type t, params string[] names) => Floats(e, t, 2, names);

    /// <summary>
    /// An array must hold from least to names.Length numbers, in the order of names. An object may
    /// omit a name, which leaves 0, and names not asked for are ignored.
    /// </summary>
    private static float[] Floats(JsonElement e, Type t, int least, params string[] names)
    {
        var f = new float[names.Length];
        if (e.ValueKind == JsonValueKind.Array)
        {
            var n = e.GetArrayLength();
            if (n < least || n > names.Length) throw Wrong(e, t);
            var i = 0;
            foreach (var v in e.EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Number) throw Wrong(e, t);
                f[i++] = v.GetSingle();
            }
            return f;
        }
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(e, t);
        for (var i = 0; i < names.Length; i++)
        {
            if (!e.TryGetProperty(names[i], out var v)) continue;
            if (v.ValueKind != JsonValueKind.Number) throw Wrong(e, t);
            f[i] = v.GetSingle();
        }
        return f;
    }

    private static object ReadColor(JsonElement e, Type t)
    {
        // Text that TryParseHtml accepts is still refused unless it starts with '#'.
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHtml(e.GetString()!, out var c) && e.GetString()!.StartsWith('#') ? c : throw Wrong(e, t);
        if (e.ValueKind == JsonValueKind.Array)
        {
            var n = e.GetArrayLength();
            // Checked here because Floats would let two numbers through.
            if (n is < 3 or > 4) throw Wrong(e, t);
            var f = Floats(e, t, "r", "g", "b", "a");
            return new Color(f[0], f[1], f[2], n == 4 ? f[3] : 1f);
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Floats gives 0 for a missing alpha as well as a written one, so presence is checked
            // apart: {"r": 1} is opaque red, {"r": 1, "a": 0} is transparent.
            var a = e.TryGetProperty("a", out _);
            var f = Floats(e, t, "r", "g", "b", "a");
            return new Color(f[0], f[1], f[2], a ? f[3] : 1f);
        }
        throw Wrong(e, t);
    }

    private Array ReadArray(JsonElement e, Type t)
    {
        var elem = t.GetElementType()!;
        var items = ReadItems(e, t, elem);
        var array = Array.CreateInstance(elem, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    private IList ReadList(JsonElement e, Type t)
    {
        var list = (IList)Activator.CreateInstance(t)!;
        foreach (var item in ReadItems(e, t, t.GetGenericArguments()[0])) list.Add(item);
        return list;
    }

    /// <summary>
    /// Stops at the first bad element. Messages nest from the outside in: a bad x in the third
    /// record of a list reads "item 2: 'x': expected Single, got true".
    /// </summary>
    private List<object?> ReadItems(JsonElement e, Type t, Type elem)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(e, t);
        var items = new List<object?>();
        var i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (!TryRead(v, elem, out var item, out var err)) throw new SceneValueException($"item {i}: {err}");
            items.Add(item);
            i++;
        }
        return items;
    }

    private IDictionary ReadDictionary(JsonElement e, Type t)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(e, t);
        var dict = (IDictionary)Activator.CreateInstance(t)!;
        var valueType = t.GetGenericArguments()[1];
        foreach (var p in e.EnumerateObject())
        {
            if (!TryRead(p.Value, valueType, out var item, out var err)) throw new SceneValueException($"'{p.Name}': {err}");
            // Setting by key, unlike Add, lets a repeated name overwrite the earlier value instead
            // of throwing.
            dict[p.Name] = item;
        }
        return dict;
    }

    private object ReadRecord(JsonElement e, Type t)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(e, t);
        // Fields the file leaves out keep what construction gave them. A struct must stay boxed as
        // object, so that each SetValue changes this same box and not a fresh copy.
        var record = Activator.CreateInstance(t)!;
        foreach (var p in e.EnumerateObject())
        {
            // Only content fields are matched, so a misspelt name fails instead of being ignored.
            var f = ContentFields.Find(t, p.Name) ?? throw new SceneValueException($"{t.Name} has no field '{p.Name}'");
            if (!TryRead(p.Value, f.FieldType, out var v, out var err)) throw new SceneValueException($"'{p.Name}': {err}");
            f.SetValue(record, v);
        }
        return record;
    }

    private static string Raw(JsonElement e)
    {
        var raw = e.GetRawText();
        // 37 characters and three dots make 40, the longest quote an error can hold.
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside switch arms
    /// and conditional expressions.
    /// </summary>
    private static SceneValueException Wrong(JsonElement e, Type t) => new($"expected {t.Name}, got {Raw(e)}");

    /// <summary>
    /// Carries a finished message up to TryRead, the only caller of Read, and so does not leave
    /// this class.
    /// </summary>
    private sealed class SceneValueException(string message) : Exception(message);
}
