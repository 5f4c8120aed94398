/*
 * Declares the native Lua 5.4 entry points and adds small managed helpers for strings, plain table
 * fields, loading and tracebacks. Callers pass a Lua state and work on its value stack, where
 * positive indices count from the bottom and negative ones from the top. GetField and LoadText
 * leave one value on the stack, SetField consumes one, and Traceback leaves it as it was. The
 * constants and the LuaDebug layout restate the C headers by hand, so they must agree with the
 * native library that is loaded.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace StoryHost.Script;

/// <summary>The raw Lua C API calls the binding's hot paths use, on KeraLua's native library.</summary>
/// <remarks>Calls marked SuppressGCTransition neither allocate nor run Lua code, so no managed callback can happen inside them.</remarks>
internal static unsafe partial class LuaApi
{
    const string Lib = "lua54";

    /// <summary>
    /// Equals -LUAI_MAXSTACK - 1000 for Lua's usual limit of 1000000; a library built with another
    /// limit would need another value here.
    /// </summary>
    public const int RegistryIndex = -1001000;
    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserData = 2, TNumber = 3, TString = 4,
        TTable = 5, TFunction = 6, TUserData = 7, TThread = 8;
    public const int Ok = 0, Yield = 1;
    public const int MaskCount = 1 << 3;

    /// <summary>
    /// Upvalues are addressed below the registry index, so i = 1 gives -1001001. The result is
    /// meaningful only inside a running C closure.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_gettop(IntPtr L);
    /// <summary>
    /// In Lua 5.4, lowering the top can close to-be-closed variables and so run Lua code; this call
    /// must therefore keep the normal GC transition.
    /// </summary>
    [LibraryImport(Lib)] public static partial void lua_settop(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_absindex(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_rotate(IntPtr L, int idx, int n);
    /// <summary>
    /// Returns 0 when the stack cannot grow. The push calls do not make room themselves, so code
    /// that pushes many values has to ask first.
    /// </summary>
    [LibraryImport(Lib)] public static partial int lua_checkstack(IntPtr L, int n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_type(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_isinteger(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial double lua_tonumberx(IntPtr L, int idx, int* isnum);
    [LibraryImport(Lib), SuppressGCTransition] public static partial long lua_tointegerx(IntPtr L, int idx, int* isnum);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_toboolean(IntPtr L, int idx);
    /// <summary>
    /// Turns a number into a string in its own stack slot. Used on a key during lua_next, that
    /// would confuse the traversal.
    /// </summary>
    [LibraryImport(Lib)] public static partial byte* lua_tolstring(IntPtr L, int idx, nuint* len);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void* lua_touserdata(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial IntPtr lua_tothread(IntPtr L, int idx);

    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushinteger(IntPtr L, long n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [LibraryImport(Lib)] public static partial byte* lua_pushlstring(IntPtr L, byte* s, nuint len);
    [LibraryImport(Lib)] public static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged<IntPtr, int> fn, int n);

    /// <summary>
    /// Pushes one value even when the entry is missing (nil then), and returns its type.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawgeti(IntPtr L, int idx, long n);
    [LibraryImport(Lib)] public static partial int lua_rawget(IntPtr L, int idx);
    [LibraryImport(Lib)] public static partial void lua_rawseti(IntPtr L, int idx, long n);
    [LibraryImport(Lib)] public static partial void lua_rawset(IntPtr L, int idx);
    [LibraryImport(Lib)] public static partial byte* lua_setupvalue(IntPtr L, int funcindex, int n);
    [LibraryImport(Lib)] public static partial void lua_createtable(IntPtr L, int narr, int nrec);
    /// <summary>
    /// Pops a key and pushes the next key and value, or returns 0 and pushes nothing at the end.
    /// Start from nil and pop only the value between steps.
    /// </summary>
    [LibraryImport(Lib)] public static partial int lua_next(IntPtr L, int idx);
    /// <summary>
    /// Lua owns the block, so the pointer holds only while the userdata stays reachable.
    /// </summary>
    [LibraryImport(Lib)] public static partial void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);
    // sets a pointer and marks a finalizer: no allocation, no collection step, so no callback
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_setmetatable(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_copy(IntPtr L, int fromidx, int toidx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr L, int idx);
    [LibraryImport(Lib)] public static partial IntPtr lua_newthread(IntPtr L);
    [LibraryImport(Lib), SuppressGCTransition] public static partial nuint lua_rawlen(IntPtr L, int idx);

    public const int GcCollect = 2;

    // variadic in C; its extra arguments are integers, which the platforms' calling conventions pass alike
    [LibraryImport(Lib)] public static partial int lua_gc(IntPtr L, int what, int arg);
    [LibraryImport(Lib)] public static partial int lua_getstack(IntPtr L, int level, LuaDebug* ar);
    [LibraryImport(Lib)] public static partial int lua_getinfo(IntPtr L, byte* what, LuaDebug* ar);
    [LibraryImport(Lib)] public static partial void lua_setallocf(IntPtr L, delegate* unmanaged<IntPtr, void*, nuint, nuint, void*> f, IntPtr ud);
    [LibraryImport(Lib)] public static partial delegate* unmanaged<IntPtr, void*, nuint, nuint, void*> lua_getallocf(IntPtr L, IntPtr* ud);
    [LibraryImport(Lib)] public static partial void lua_sethook(IntPtr L, IntPtr hook, int mask, int count);
    [LibraryImport(Lib), SuppressGCTransition] public static partial IntPtr lua_gethook(IntPtr L);
    [LibraryImport(Lib)] public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);
    /// <summary>
    /// After a return or yield, nres counts the values on top of the coroutine's stack. After an
    /// error that stack is not unwound, so a traceback can still be taken with the message on top.
    /// </summary>
    [LibraryImport(Lib)] public static partial int lua_resume(IntPtr L, IntPtr from, int nargs, int* nres);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_status(IntPtr L);
    [LibraryImport(Lib)] public static partial void lua_xmove(IntPtr from, IntPtr to, int n);
    /// <summary>
    /// Pops the value and returns its integer key. The value stays reachable until luaL_unref is
    /// called with that key.
    /// </summary>
    [LibraryImport(Lib)] public static partial int luaL_ref(IntPtr L, int t);
    [LibraryImport(Lib)] public static partial void luaL_unref(IntPtr L, int t, int r);
    [LibraryImport(Lib)] public static partial void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);
    [LibraryImport(Lib)] public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    /// <summary>The library's lua_Debug record.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct LuaDebug
    {
        /// <summary>
        /// Order and widths must match the C struct. With 8-byte pointers, Name starts at 8,
        /// CurrentLine at 48, ShortSrc at 68 and CallInfo at 128, for 136 bytes in all; a smaller
        /// struct would let lua_getinfo write past its end.
        /// </summary>
        public int Event;
        public byte* Name, NameWhat, What, Source;
        public nuint SourceLength;
        public int CurrentLine, LineDefined, LastLineDefined;
        public byte Upvalues, Parameters, IsVararg, IsTailCall;
        public ushort FirstTransferred, Transferred;
        public fixed byte ShortSrc[60];
        public IntPtr CallInfo;
    }

    /// <summary>
    /// A negative index sets the top relative to itself: n = 1 gives -2, which drops one value, and
    /// n = 0 gives -1, which changes nothing.
    /// </summary>
    public static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    /// <summary>
    /// A failed call leaves a single error value in place of the function and its arguments. With
    /// no continuation, the called code cannot yield across this call.
    /// </summary>
    public static int PCall(IntPtr L, int nargs, int nresults, int msgh) => lua_pcallk(L, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);
    /// <summary>
    /// Moves the top value down to idx and shifts the others up; with idx -2 it swaps the top two.
    /// </summary>
    public static void Insert(IntPtr L, int idx) => lua_rotate(L, idx, 1);

    public static void PushString(IntPtr L, string? s)
    {
        if (s == null) { lua_pushnil(L); return; }
        // The bound is (length + 1) * 3, so strings of up to 169 characters (510 bytes) use the
        // stack buffer and longer ones an array. Lua copies the bytes, so the buffer may end with
        // this call.
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
        }
        else PushBytes(L, Encoding.UTF8.GetBytes(s));
    }

    /// <summary>
    /// The explicit length keeps embedded zero bytes. An empty span gives a null pointer with
    /// length 0, which Lua accepts as the empty string.
    /// </summary>
    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>The string at idx (numbers converted), or null when it is neither.</summary>
    public static string? ToString(IntPtr L, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        // Bytes that are not valid UTF-8 become replacement characters here; binary data needs
        // ToBytes.
        return p == null ? null : Encoding.UTF8.GetString(p, (int)len);
    }

    public static byte[]? ToBytes(IntPtr L, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return p == null ? null : new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>Reads a field of a plain table (no metamethods may run: they could raise across this frame).</summary>
    public static int GetField(IntPtr L, int idx, string k)
    {
        // Pushing the key shifts relative indices: -1 would then name the key and not the table,
        // so the index is made absolute first.
        idx = lua_absindex(L, idx);
        PushString(L, k);
        return lua_rawget(L, idx);
    }

    /// <summary>Sets a field of a plain table to the value on top of the stack, popping it.</summary>
    public static void SetField(IntPtr L, int idx, string k)
    {
        idx = lua_absindex(L, idx);
        PushString(L, k);
        // lua_rawset expects the key below the value, but the key was pushed last, so the two are
        // swapped.
        Insert(L, -2);
        lua_rawset(L, idx);
    }

    /// <summary>Loads a text chunk (binary chunks are refused: bytecode can break out of the interpreter).</summary>
    public static int LoadText(IntPtr L, ReadOnlySpan<byte> code, string chunkName)
    {
        // The C side reads the name up to a zero byte, which GetBytes does not add by itself.
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        byte* mode = stackalloc byte[] { (byte)'t', 0 };
        fixed (byte* p = code) fixed (byte* n = name)
            return luaL_loadbufferx(L, p, (nuint)code.Length, n, mode);
    }

    public static string Traceback(IntPtr L, IntPtr L1, string? msg, int level)
    {
        // L receives the text while L1 is the stack being described, so a failed coroutine can be
        // traced from another state.
        if (msg == null) { luaL_traceback(L, L1, null, level); }
        else
        {
            var m = Encoding.UTF8.GetBytes(msg + "\0");
            fixed (byte* p = m) luaL_traceback(L, L1, p, level);
        }
        var s = ToString(L, -1) ?? "";
        Pop(L, 1);
        return s;
    }
}
