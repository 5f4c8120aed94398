namespace StoryHost.Script.Proto;

/// <summary>A buffer of the buffer module: wire values packed one after another, with open length prefixes for "(".</summary>
internal sealed class ProtoBuffer
{
    public readonly ProtoWriter Writer = new();
    public readonly Stack<int> Open = new();

    public void Reset()
    {
        Writer.Clear();
        Open.Clear();
    }
}
