/*
 * Gives scripts a byte buffer that they fill, read back and empty through the buf_ functions.
 * AddTo hands these over as delegates, which take their arguments from the Lua stack and return
 * how many values they leave as results. New, Reset and Pack write through the buffer's Writer,
 * and Len, Result and ToHex read from it. Bad arguments are thrown as ProtoError.
 */
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>The buffer module: a growing byte buffer that scripts pack wire values into.</summary>
internal static class BufferFunctions
{
    public static void AddTo(Action<string, ProtoFunction> add)
    {
        add("buf_new", New);
        add("buf_reset", Reset);
        add("buf_len", Len);
        add("buf_result", Result);
        add("buf_tohex", ToHex);
        add("buf_pack", Pack);
        add("buf_free", static (s, L) => { s.FreeObject(L, 1); return 0; });
    }

    static ProtoBuffer Check(ProtoState s, IntPtr L, string fn) =>
        s.ObjectAt<ProtoBuffer>(L, 1) ?? throw LuaArgs.BadArgument(1, fn, "buffer expected, got " + LuaArgs.TypeName(L, 1));

    static void Append(IntPtr L, ProtoBuffer b, int from, string fn)
    {
        int top = lua_gettop(L);
        // Arguments are written one by one, so when a later one is neither string nor number, the
        // earlier ones are already in the buffer.
        for (int i = from; i <= top; i++) b.Writer.Raw(LuaArgs.CheckBytes(L, i, fn));
    }

    /// <summary>new(...): a buffer holding the given strings, one after another.</summary>
    static int New(ProtoState s, IntPtr L)
    {
        var b = new ProtoBuffer();
        Append(L, b, 1, "new");
        s.PushObject(L, b);
        return 1;
    }

    static int Reset(ProtoState s, IntPtr L)
    {
        var b = Check(s, L, "reset");
        b.Reset();
        Append(L, b, 2, "reset");
        // Cutting the stack to argument 1 leaves the buffer itself as the result, so script calls
        // can be chained.
        lua_settop(L, 1);
        return 1;
    }

    static int Len(ProtoState s, IntPtr L)
    {
        lua_pushinteger(L, Check(s, L, "len").Writer.Length);
        return 1;
    }

    static int Result(ProtoState s, IntPtr L)
    {
        var w = Check(s, L, "result").Writer;
        var (start, count) = ProtoPack.Range(L, 2, w.Length, "result");
        PushBytes(L, w.Written.Slice(start, count));
        return 1;
    }

    static int ToHex(ProtoState s, IntPtr L)
    {
        // a plain string too, like pb.tohex
        ReadOnlySpan<byte> data;
        if (s.ObjectAt<ProtoBuffer>(L, 1) is { } b) data = b.Writer.Written;
        else if (!LuaArgs.TryBytes(L, 1, out data)) throw LuaArgs.BadArgument(1, "tohex", "buffer expected, got " + LuaArgs.TypeName(L, 1));
        var (start, count) = ProtoPack.Range(L, 2, data.Length, "tohex");
        PushString(L, ProtoPack.ToHex(data.Slice(start, count)));
        return 1;
    }

    /// <summary>pack(buffer, fmt, ...) appends and returns the buffer; pack(fmt, ...) returns the packed string.</summary>
    static int Pack(ProtoState s, IntPtr L)
    {
        var b = s.ObjectAt<ProtoBuffer>(L, 1);
        // With a buffer first, the format is argument 2 and its values start at 3; without one
        // they are 1 and 2.
        int fmtAt = b == null ? 1 : 2;
        var fmt = LuaArgs.CheckBytes(L, fmtAt, "pack").ToArray();
        if (b != null)
        {
            ProtoPack.Pack(L, b.Writer, b.Open, fmt, fmtAt + 1, "pack");
            // Read before the clear, because Open outlives the call and a leftover entry would
            // count against the next pack.
            bool unclosed = b.Open.Count > 0;
            b.Open.Clear();
            if (unclosed) throw LuaArgs.BadArgument(1, "pack", "unmatch '(' in format");
            lua_settop(L, 1);
            return 1;
        }
        // The finally block takes the writer back even when packing throws, so the result has to
        // be pushed inside the try.
        var w = s.RentWriter();
        try
        {
            var open = new Stack<int>();
            ProtoPack.Pack(L, w, open, fmt, 2, "pack");
            if (open.Count > 0) throw LuaArgs.BadArgument(1, "pack", "unmatch '(' in format");
            PushBytes(L, w.Written);
        }
        finally
        {
            s.ReturnWriter(w);
        }
        return 1;
    }
}
