namespace StoryHost.Script.Proto;

/// <summary>A slice of the slice module: a view of bytes with a read position, and the views it was entered from.</summary>
internal sealed class ProtoSlice
{
    public struct View
    {
        public int Start, End, Pos;
    }

    public byte[] Data = [];
    public readonly List<View> Levels = [];

    public ref View Current => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Levels)[^1];

    public void Reset(byte[] data, int start, int end)
    {
        Data = data;
        Levels.Clear();
        Levels.Add(new View { Start = start, End = end, Pos = start });
    }

    public ProtoReader Reader()
    {
        var v = Current;
        return new ProtoReader(Data.AsSpan(0, v.End), v.Pos);
    }
}
