namespace StoryHost.Script.Proto;

/// <summary>Every native function of the protocol-buffer modules, by the name the Lua half of the modules knows it.</summary>
internal static class ProtoFunctions
{
    public static readonly (string Name, int Id)[] All;
    public static readonly int CloseId;

    static ProtoFunctions()
    {
        var list = new List<(string, int)>();
        void Add(string name, ProtoFunction f) => list.Add((name, ProtoCall.Register(f)));
        PbFunctions.AddTo(Add);
        BufferFunctions.AddTo(Add);
        SliceFunctions.AddTo(Add);
        ConvFunctions.AddTo(Add);
        IoFunctions.AddTo(Add);
        ProtocFunctions.AddTo(Add);
        All = [.. list];
        CloseId = ProtoCall.Register(static (s, L) => { s.Close(); return 0; });
    }
}
