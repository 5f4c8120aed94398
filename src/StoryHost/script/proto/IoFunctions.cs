namespace StoryHost.Script.Proto;

/// <summary>The io module without files or standard streams: scripts reach the machine's files only through the
/// resource manager, so read, write and dump answer nil and a message.</summary>
internal static class IoFunctions
{
    const string Refused = "proto.io: scripts have no file access";

    public static void AddTo(Action<string, ProtoFunction> add)
    {
        add("io_read", static (s, L) => PbFunctions.Nothing(L, Refused));
        add("io_write", static (s, L) => PbFunctions.Nothing(L, Refused));
        add("io_dump", static (s, L) => PbFunctions.Nothing(L, Refused));
    }
}
