using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>
/// The Lua state's allocator: Lua's own allocator, called through, with a count of the bytes in use (Lua's library
/// may use a C heap of its own, as on Windows, so its blocks are always freed by its own code). Past <see cref="Limit"/> it refuses to grow a block
/// while Lua code is running, which Lua reports in the script as its own "not enough memory" error. Native code (the
/// host's functions, and the host between calls) is always served: an allocation error raised there would jump
/// across managed frames, or end the process outside a protected call. When that takes the state past the limit
/// inside a call, the hook raises the error at the script's next instruction instead.
/// </summary>
internal sealed unsafe class ScriptMemory : IDisposable
{
    readonly ScriptBinding _b;
    readonly delegate* unmanaged<IntPtr, void*, nuint, nuint, void*> _inner;
    readonly IntPtr _innerUd;
    GCHandle _self;

    ScriptMemory(ScriptBinding b, long inUse)
    {
        _b = b;
        IntPtr ud;
        _inner = lua_getallocf(b.MainL, &ud);
        _innerUd = ud;
        Used = inUse;
        Peak = inUse;
        _self = GCHandle.Alloc(this);
    }

    /// <summary>Installs the allocator on the binding's state (before any script has run).</summary>
    public static ScriptMemory Install(ScriptBinding b, long inUse)
    {
        var m = new ScriptMemory(b, inUse);
        lua_setallocf(b.MainL, &Alloc, GCHandle.ToIntPtr(m._self));
        return m;
    }

    /// <summary>Bytes the state holds now.</summary>
    public long Used;

    /// <summary>The most the state has held.</summary>
    public long Peak;

    /// <summary>Bytes past which scripts cannot grow the state; zero or less for no limit.</summary>
    public long Limit;

    /// <summary>Set when the host's code took the state past the limit inside a call; the hook raises the error.</summary>
    public bool Over;

    // Whether to refuse a block past the limit: yes while Lua code runs (a call into Lua is in progress and no native
    // function of the host is running inside it).
    bool PastLimit()
    {
        if (_b.Watchdog.Depth == 0) return false;
        if (_b.CurrentL == IntPtr.Zero) return true;
        if (!Over)
        {
            Over = true;
            _b.Watchdog.ArmNow();
        }
        return false;
    }

    [UnmanagedCallersOnly]
    static void* Alloc(IntPtr ud, void* ptr, nuint osize, nuint nsize)
    {
        var m = Unsafe.As<ScriptMemory>(GCHandle.FromIntPtr(ud).Target)!;
        long old = ptr == null ? 0 : (long)osize;
        if (nsize == 0)
        {
            m._inner(m._innerUd, ptr, osize, 0);
            m.Used -= old;
            return null;
        }
        long grow = (long)nsize - old;
        // Lua counts on a block that shrinks never failing
        if (grow > 0 && m.Limit > 0 && m.Used + grow > m.Limit && m.PastLimit()) return null;
        var p = m._inner(m._innerUd, ptr, osize, nsize);
        if (p == null) return null;
        m.Used += grow;
        if (m.Used > m.Peak) m.Peak = m.Used;
        return p;
    }

    /// <summary>Frees the allocator's handle: only after the state is closed, as closing frees through it.</summary>
    public void Dispose()
    {
        if (_self.IsAllocated) _self.Free();
    }
}
