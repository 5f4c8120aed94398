namespace StoryHost.Script.Proto;

/// <summary>The protoc module's native half (none yet: scripts ship compiled descriptor sets).</summary>
internal static class ProtocFunctions
{
    public static void AddTo(Action<string, ProtoFunction> add)
    {
    }
}
