using static StoryHost.Script.LuaApi;

namespace StoryHost.Script.Proto;

/// <summary>The io module without files: scripts reach no file of the machine through it, so read and dump answer
/// nil and a message, and write goes to the host's standard output.</summary>
internal static class IoFunctions
{
    public static void AddTo(Action<string, ProtoFunction> add)
    {
        add("io_read", static (s, L) => PbFunctions.Nothing(L, "proto.io: scripts have no file access"));
        add("io_dump", static (s, L) => PbFunctions.Nothing(L, "proto.io: scripts have no file access"));
        add("io_write", Write);
    }

    static int Write(ProtoState s, IntPtr L)
    {
        int top = lua_gettop(L);
        using var stdout = Console.OpenStandardOutput();
        for (int i = 1; i <= top; i++) stdout.Write(LuaArgs.CheckBytes(L, i, "write"));
        lua_pushboolean(L, 1);
        return 1;
    }
}
