using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// The bytes of one font file in native memory, shared by every face read from it; the rasteriser keeps pointers
/// into this block, so it stays put and alive as long as any face does.
/// </summary>
internal sealed unsafe class FontFile
{
    private byte* _data;

    public string Path { get; }
    public int Length { get; }
    public int FaceCount { get; }

    private FontFile(string path, byte* data, int length, int faceCount)
    {
        Path = path;
        _data = data;
        Length = length;
        FaceCount = faceCount;
    }

    public byte* Data => _data != null ? _data : throw new ObjectDisposedException(Path);

    // Files read by any font library of the process and still in use: engines side by side share one copy.
    private static readonly Dictionary<string, WeakReference<FontFile>> _loaded = new();

    /// <summary>The file at the full path <paramref name="path"/>, read once while some face uses it; throws as <see cref="Load"/>.</summary>
    public static FontFile Shared(string path)
    {
        lock (_loaded)
        {
            if (_loaded.TryGetValue(path, out var weak) && weak.TryGetTarget(out var file)) return file;
            file = Load(path);
            _loaded[path] = new WeakReference<FontFile>(file);
            return file;
        }
    }

    /// <summary>Reads a .ttf, .otf or .ttc file; throws <see cref="InvalidDataException"/> when it is not a font.</summary>
    public static FontFile Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length < 12 || stream.Length > int.MaxValue) throw new InvalidDataException($"{path}: not a font file");
        var length = (int)stream.Length;
        // Straight into native memory: CJK collections are tens of megabytes.
        var data = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            stream.ReadExactly(new Span<byte>(data, length));
        }
        catch
        {
            NativeMemory.Free(data);
            throw;
        }
        var count = StbTrueType.stbtt_GetNumberOfFonts(data);
        if (count <= 0 || StbTrueType.stbtt_GetFontOffsetForIndex(data, 0) < 0)
        {
            NativeMemory.Free(data);
            throw new InvalidDataException($"{path}: not a font file");
        }
        return new FontFile(path, data, length, count);
    }

    public int FaceOffset(int index) => StbTrueType.stbtt_GetFontOffsetForIndex(Data, index);

    ~FontFile()
    {
        if (_data != null) NativeMemory.Free(_data);
        _data = null;
    }
}
