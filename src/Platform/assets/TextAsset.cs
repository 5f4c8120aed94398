using System.Text;

namespace StoryHost.Platform.Assets;

/// <summary>Text or raw bytes of the content (scripts, tables, data files).</summary>
public sealed class TextAsset : Core.Object
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        _text = text ?? "";
        _bytes = Encoding.UTF8.GetBytes(_text);
    }

    public TextAsset(byte[] bytes, string name = "")
    {
        _bytes = bytes;
        this.name = name;
    }

    /// <summary>The bytes read as UTF-8 (a byte-order mark is dropped).</summary>
    public string text => _text ??= Decode(_bytes);

    public byte[] bytes => _bytes;
    public long dataSize => _bytes.Length;

    private static string Decode(byte[] b)
    {
        var skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }

    public override string ToString() => text;
}
