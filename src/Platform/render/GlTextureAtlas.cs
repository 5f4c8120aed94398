using Raylib_cs;
using StoryHost.Platform.Assets;

namespace StoryHost.Platform.Render;

/// <summary>
/// One GL texture that holds copies of the small textures a frame draws (sprites, icons, glyph pages), so meshes with
/// different textures draw in one batch. Each copy has its edge pixels repeated around it, so bilinear sampling at a
/// sprite's border reads what clamping would. Repeating, point-sampled, video and large textures keep their own.
/// When the atlas is full and holds textures no longer drawn, it is emptied and filled again with what the next frames draw.
/// </summary>
internal sealed unsafe class GlTextureAtlas : IDisposable
{
    public const int Size = 2048;
    private const int Border = 2;
    private const int LargestSide = 1024;
    private const int ForgetAfterFrames = 600;
    // A full atlas is packed again only once some of what it holds has been off screen this long: frames that show
    // more than it holds draw the rest from their own textures rather than uploading everything every frame.
    private const int RepackAfterFrames = 30;

    // Coverage-only uses get their own copy, white with the coverage as alpha, as whole textures do.
    private readonly Dictionary<Texture, Slot> _plain = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, Slot> _alphaOnly = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _nextShelfY;
    private int _frame;
    private bool _full;
    private bool _disposed;
    private byte[] _scratch = Array.Empty<byte>();

    /// <summary>Where one texture's copy sits, in atlas pixels (top row first), without its border.</summary>
    public sealed class Slot
    {
        public int X, Y, Width, Height;
        public int Version = int.MinValue;
        public int LastUsed;
    }

    public uint Id { get; private set; }

    /// <summary>The copy of <paramref name="texture"/> brought up to date; null when it keeps a texture of its own.</summary>
    public Slot? Place(Texture? texture, bool alphaOnly)
    {
        if (texture == null || texture is RenderTexture || texture.wrapMode == TextureWrapMode.Repeat || texture.filterMode == FilterMode.Point)
            return null;
        var version = texture.Version; // before the pixels, as the GL copies of whole textures do
        int w = texture.width, h = texture.height;
        if (w > LargestSide || h > LargestSide || texture.Rgba is not { } pixels || pixels.Length != w * h * 4) return null;
        var slots = alphaOnly ? _alphaOnly : _plain;
        if (slots.TryGetValue(texture, out var slot) && (slot.Width != w || slot.Height != h))
        {
            slots.Remove(texture);
            _full = true; // its old room is lost until the atlas is emptied
            slot = null;
        }
        if (slot == null)
        {
            if (!Reserve(w + 2 * Border, h + 2 * Border, out var x, out var y))
            {
                _full = true;
                return null;
            }
            slot = new Slot { X = x + Border, Y = y + Border, Width = w, Height = h };
            slots[texture] = slot;
        }
        if (slot.Version != version)
        {
            Upload(slot, pixels, alphaOnly);
            slot.Version = version;
        }
        slot.LastUsed = _frame;
        return slot;
    }

    /// <summary>
    /// Called once a frame: empties the atlas when it turned a texture away and holds some not drawn for a while, or
    /// now and then when it holds textures long undrawn or destroyed. What is drawn goes back in as it is drawn.
    /// </summary>
    public void EndFrame()
    {
        _frame++;
        var empty = _full ? HasStale(RepackAfterFrames) : _frame % ForgetAfterFrames == 0 && HasStale(ForgetAfterFrames);
        _full = false;
        if (!empty) return;
        _plain.Clear();
        _alphaOnly.Clear();
        _shelves.Clear();
        _nextShelfY = 0;
    }

    private bool HasStale(int frames)
    {
        foreach (var slots in new[] { _plain, _alphaOnly })
            foreach (var (texture, slot) in slots)
                if (!texture || _frame - slot.LastUsed > frames) return true;
        return false;
    }

    private bool Reserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var (shelfY, height, shelfX) = _shelves[i];
            if (h > height || h < height * 3 / 4 || shelfX + w > Size) continue;
            x = shelfX;
            y = shelfY;
            _shelves[i] = (shelfY, height, shelfX + w);
            return true;
        }
        if (_nextShelfY + h > Size || w > Size) return false;
        x = 0;
        y = _nextShelfY;
        _shelves.Add((_nextShelfY, h, w));
        _nextShelfY += h;
        return true;
    }

    // The texture with its edge rows and columns repeated Border times around it.
    private void Upload(Slot slot, byte[] rgba, bool alphaOnly)
    {
        if (Id == 0) Create();
        int w = slot.Width, h = slot.Height, pw = w + 2 * Border, ph = h + 2 * Border;
        if (_scratch.Length < pw * ph * 4) _scratch = new byte[pw * ph * 4];
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - Border, 0, h - 1);
            for (var x = 0; x < pw; x++)
            {
                var sx = Math.Clamp(x - Border, 0, w - 1);
                var from = (sy * w + sx) * 4;
                var to = (y * pw + x) * 4;
                if (alphaOnly)
                {
                    _scratch[to] = _scratch[to + 1] = _scratch[to + 2] = 255;
                    _scratch[to + 3] = rgba[from + 3];
                }
                else
                {
                    _scratch[to] = rgba[from];
                    _scratch[to + 1] = rgba[from + 1];
                    _scratch[to + 2] = rgba[from + 2];
                    _scratch[to + 3] = rgba[from + 3];
                }
            }
        }
        fixed (byte* p = _scratch)
            Rlgl.UpdateTexture(Id, slot.X - Border, slot.Y - Border, pw, ph, PixelFormat.UncompressedR8G8B8A8, p);
    }

    private void Create()
    {
        Id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Id != 0) Rlgl.UnloadTexture(Id);
    }
}
