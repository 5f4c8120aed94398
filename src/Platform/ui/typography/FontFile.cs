using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace StoryHost.Platform.UI.Typography;

/// <summary>
/// The bytes of one font file, mapped read-only into memory (or copied into native memory where it cannot be
/// mapped), shared by every face read from it; the rasteriser keeps pointers into this block, so it stays put and
/// alive as long as any face does. Mapped, only the pages of the glyphs drawn become resident: a CJK collection is
/// tens of megabytes, of which a game reads a small part.
/// </summary>
internal sealed unsafe class FontFile
{
    private byte* _data;
    private MemoryMappedFile? _map;
    private MemoryMappedViewAccessor? _view;

    public string Path { get; }
    public int Length { get; }
    public int FaceCount { get; private set; }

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
        MemoryMappedFile? map = null;
        MemoryMappedViewAccessor? view = null;
        byte* data = null;
        try
        {
            map = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
            view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            // Held without a count on the handle: the view lives as long as this file, and its own finalizer unmaps it.
            data = (byte*)view.SafeMemoryMappedViewHandle.DangerousGetHandle() + view.PointerOffset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            view?.Dispose();
            map?.Dispose();
            (map, view) = (null, null);
            data = (byte*)NativeMemory.Alloc((nuint)length);
            try
            {
                stream.Position = 0;
                stream.ReadExactly(new Span<byte>(data, length));
            }
            catch
            {
                NativeMemory.Free(data);
                throw;
            }
        }
        var file = new FontFile(path, data, length, 0) { _map = map, _view = view };
        var count = StbTrueType.stbtt_GetNumberOfFonts(data);
        if (count <= 0 || StbTrueType.stbtt_GetFontOffsetForIndex(data, 0) < 0)
        {
            file.Release();
            GC.SuppressFinalize(file);
            throw new InvalidDataException($"{path}: not a font file");
        }
        file.FaceCount = count;
        return file;
    }

    public int FaceOffset(int index) => StbTrueType.stbtt_GetFontOffsetForIndex(Data, index);

    // A mapped file is unmapped by its view's own handle when it goes too (finalizers run in no set order).
    ~FontFile()
    {
        if (_view == null && _data != null) NativeMemory.Free(_data);
        _data = null;
    }

    private void Release()
    {
        if (_data == null) return;
        if (_view != null)
        {
            _view.Dispose();
            _map?.Dispose();
        }
        else NativeMemory.Free(_data);
        _data = null;
    }
}
