using Raylib_cs;
using StoryHost.Platform.Assets;

namespace StoryHost.Platform.Render;

/// <summary>
/// The GL copies of the textures a draw list uses: uploaded on first use, re-uploaded when the texture's
/// version changes, freed when the texture is destroyed or has not been drawn for a while.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private const int KeepUnusedFrames = 120;

    private sealed class Entry
    {
        public uint Id;
        public int Version;
        public int Width;
        public int Height;
        public int LastUsed;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
    }

    // Alpha-only uses get their own copy (white with the coverage as alpha) so the stock shader can draw them.
    private readonly Dictionary<Texture, Entry> _plain = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, Entry> _alphaOnly = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Count => _plain.Count + _alphaOnly.Count;

    /// <summary>The GL id to draw <paramref name="texture"/> with; raylib's white texture for none.</summary>
    public uint Get(Texture? texture, bool alphaOnly)
    {
        // The version is read before the pixels: a change in between leaves the upload marked older, so it is redone.
        var version = texture?.Version ?? 0;
        if (texture is not { } t || t.Rgba is not { } pixels || pixels.Length != t.width * t.height * 4)
            return Rlgl.GetTextureIdDefault();
        var map = alphaOnly ? _alphaOnly : _plain;
        if (!map.TryGetValue(t, out var e))
        {
            e = new Entry { Version = int.MinValue };
            map[t] = e;
        }
        if (e.Version != t.Version || e.Width != t.width || e.Height != t.height) Upload(t, pixels, version, e, alphaOnly);
        if (e.Filter != t.filterMode || e.Wrap != t.wrapMode) ApplySampling(t, e);
        e.LastUsed = _frame;
        return e.Id;
    }

    /// <summary>Called once a frame: frees what is gone or long unused.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0) return;
        Evict(_plain);
        Evict(_alphaOnly);
    }

    private void Evict(Dictionary<Texture, Entry> map)
    {
        List<Texture>? gone = null;
        foreach (var (t, e) in map)
            if (!t || _frame - e.LastUsed > KeepUnusedFrames) (gone ??= new()).Add(t);
        if (gone == null) return;
        foreach (var t in gone)
        {
            Rlgl.UnloadTexture(map[t].Id);
            map.Remove(t);
        }
    }

    private static void Upload(Texture t, byte[] rgba, int version, Entry e, bool alphaOnly)
    {
        var pixels = alphaOnly ? WhiteWithAlpha(rgba) : rgba;
        fixed (byte* p = pixels)
        {
            if (e.Id != 0 && e.Width == t.width && e.Height == t.height)
                Rlgl.UpdateTexture(e.Id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
            else
            {
                if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
                e.Id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Filter = (FilterMode)(-1);
            }
        }
        e.Width = t.width;
        e.Height = t.height;
        e.Version = version;
    }

    private static void ApplySampling(Texture t, Entry e)
    {
        var filter = t.filterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        var wrap = t.wrapMode == TextureWrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        e.Filter = t.filterMode;
        e.Wrap = t.wrapMode;
    }

    private static byte[] WhiteWithAlpha(byte[] rgba)
    {
        var copy = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            copy[i] = copy[i + 1] = copy[i + 2] = 255;
            copy[i + 3] = rgba[i + 3];
        }
        return copy;
    }

    public void Dispose()
    {
        foreach (var e in _plain.Values) Rlgl.UnloadTexture(e.Id);
        foreach (var e in _alphaOnly.Values) Rlgl.UnloadTexture(e.Id);
        _plain.Clear();
        _alphaOnly.Clear();
    }
}
