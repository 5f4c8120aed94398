namespace StoryHost.Script.Proto;

internal static class ProtoLimits
{
    /// <summary>How deep messages may nest, on encoding (a table that contains itself) and on decoding.</summary>
    public const int MaxDepth = 100;
}
