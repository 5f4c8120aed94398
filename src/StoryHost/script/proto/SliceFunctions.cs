using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>The slice module: reading wire values from bytes by format, entering and leaving nested messages.</summary>
internal static class SliceFunctions
{
    public static void AddTo(Action<string, ProtoFunction> add)
    {
        add("slice_new", New);
        add("slice_reset", Reset);
        add("slice_len", Len);
        add("slice_result", Result);
        add("slice_tohex", ToHex);
        add("slice_unpack", Unpack);
        add("slice_level", Level);
        add("slice_enter", Enter);
        add("slice_leave", Leave);
        add("slice_free", static (s, L) => { s.FreeObject(L, 1); return 0; });
    }

    static ProtoSlice Check(ProtoState s, IntPtr L, string fn) =>
        s.ObjectAt<ProtoSlice>(L, 1) ?? throw LuaArgs.BadArgument(1, fn, "slice expected, got " + LuaArgs.TypeName(L, 1));

    /// <summary>Sets the slice to bytes i..j (Lua-style, negative from the end) of the string at idx.</summary>
    static void Fill(IntPtr L, ProtoSlice sl, int idx, string fn)
    {
        if (LuaArgs.IsNoneOrNil(L, idx))
        {
            sl.Reset([], 0, 0);
            return;
        }
        var data = LuaArgs.CheckBytes(L, idx, fn);
        var (start, count) = ProtoPack.Range(L, idx + 1, data.Length, fn);
        sl.Reset(data.Slice(start, count).ToArray(), 0, count);
    }

    static int New(ProtoState s, IntPtr L)
    {
        var sl = new ProtoSlice();
        Fill(L, sl, 1, "new");
        s.PushObject(L, sl);
        return 1;
    }

    static int Reset(ProtoState s, IntPtr L)
    {
        Fill(L, Check(s, L, "reset"), 2, "reset");
        lua_settop(L, 1);
        return 1;
    }

    /// <summary>The bytes left to read in the current view.</summary>
    static int Len(ProtoState s, IntPtr L)
    {
        var v = Check(s, L, "len").Current;
        lua_pushinteger(L, v.End - v.Pos);
        return 1;
    }

    static int Result(ProtoState s, IntPtr L)
    {
        var sl = Check(s, L, "result");
        var v = sl.Current;
        var (start, count) = ProtoPack.Range(L, 2, v.End - v.Start, "result");
        PushBytes(L, sl.Data.AsSpan(v.Start + start, count));
        return 1;
    }

    static int ToHex(ProtoState s, IntPtr L)
    {
        var sl = Check(s, L, "tohex");
        var v = sl.Current;
        var (start, count) = ProtoPack.Range(L, 2, v.End - v.Start, "tohex");
        PushString(L, ProtoPack.ToHex(sl.Data.AsSpan(v.Start + start, count)));
        return 1;
    }

    /// <summary>unpack(slice, fmt, ...) reads from the slice; unpack(string, fmt, ...) from the string's start.</summary>
    static int Unpack(ProtoState s, IntPtr L)
    {
        var sl = s.ObjectAt<ProtoSlice>(L, 1);
        if (sl == null)
        {
            sl = new ProtoSlice();
            ReadOnlySpan<byte> data;
            if (s.ObjectAt<ProtoBuffer>(L, 1) is { } b) data = b.Writer.Written;
            else if (!LuaArgs.TryBytes(L, 1, out data))
                throw LuaArgs.BadArgument(1, "unpack", "string/buffer/slice expected, got " + LuaArgs.TypeName(L, 1));
            sl.Reset(data.ToArray(), 0, data.Length);
        }
        var fmt = LuaArgs.CheckBytes(L, 2, "unpack").ToArray();
        return ProtoPack.Unpack(L, sl, fmt, 3, "unpack", s.Options.Int64);
    }

    /// <summary>level() is how deep the slice has entered (1 at the top); level(n) gives position, start and end
    /// of level n, counted from 1 at the start of the bytes.</summary>
    static int Level(ProtoState s, IntPtr L)
    {
        var sl = Check(s, L, "level");
        if (LuaArgs.IsNoneOrNil(L, 2))
        {
            lua_pushinteger(L, sl.Levels.Count);
            return 1;
        }
        long n = LuaArgs.CheckInteger(L, 2, "level");
        if (n < 0) n = sl.Levels.Count + n + 1;
        if (n < 1 || n > sl.Levels.Count) return 0;
        var v = sl.Levels[(int)n - 1];
        lua_pushinteger(L, v.Pos + 1);
        lua_pushinteger(L, v.Start + 1);
        lua_pushinteger(L, v.End);
        return 3;
    }

    /// <summary>enter() reads a length prefix and makes the bytes it covers the current view, moving the outer view's
    /// position past them; enter(i, j) makes bytes i..j of the current view the view and reads nothing, so the outer
    /// position stays.</summary>
    static int Enter(ProtoState s, IntPtr L)
    {
        var sl = Check(s, L, "enter");
        ref var outer = ref sl.Current;
        int start, end;
        if (LuaArgs.IsNoneOrNil(L, 2))
        {
            var r = sl.Reader();
            int at = r.Offset;
            if (!r.TryVarint(out var len) || len > (ulong)(r.Data.Length - r.Pos))
                throw new ProtoError($"bytes wireformat expected at offset {at}");
            start = r.Pos;
            end = start + (int)len;
            outer.Pos = end;
        }
        else
        {
            var (from, count) = ProtoPack.Range(L, 2, outer.End - outer.Start, "enter");
            start = outer.Start + from;
            end = start + count;
        }
        sl.Levels.Add(new ProtoSlice.View { Start = start, End = end, Pos = start });
        lua_settop(L, 1);
        return 1;
    }

    static int Leave(ProtoState s, IntPtr L)
    {
        var sl = Check(s, L, "leave");
        long n = LuaArgs.OptInteger(L, 2, "leave", 1);
        if (n > sl.Levels.Count) throw LuaArgs.BadArgument(2, "leave", $"level ({n}) exceed max level {sl.Levels.Count}");
        // the top level stays: leaving it is a no-op
        while (n-- > 0 && sl.Levels.Count > 1) sl.Levels.RemoveAt(sl.Levels.Count - 1);
        lua_settop(L, 1);
        lua_pushinteger(L, sl.Levels.Count);
        return 2;
    }
}
