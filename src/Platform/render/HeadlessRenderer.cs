using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;

namespace StoryHost.Platform.Render;

/// <summary>
/// A renderer without a window. It fills the frame's draw list each frame and only rasterises it in
/// software when a screenshot is asked for (or every frame with <see cref="RasteriseEveryFrame"/>).
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private SoftwareRasterizer? _raster;
    private bool _rasterised;

    public HeadlessRenderer(params IFrameDrawer[] drawers) => Drawers.AddRange(drawers);

    /// <summary>Fill the draw list after the engine's own drawer (its <see cref="IFrameDrawer"/> service, the UI); without any, the frame is only the clear colour.</summary>
    public List<IFrameDrawer> Drawers { get; } = new();

    /// <summary>The last frame's drawing.</summary>
    public DrawList List { get; } = new();

    /// <summary>Rasterise every frame so <see cref="Frame"/> is always current (slow; for tests that read pixels).</summary>
    public bool RasteriseEveryFrame { get; set; }


    /// <summary>The device size of the last frame drawn.</summary>
    public int Width { get; private set; } = DeviceProfile.Phone.Width;
    public int Height { get; private set; } = DeviceProfile.Phone.Height;

    /// <summary>The last frame as pixels (rasterised on demand).</summary>
    public SoftwareRasterizer Frame
    {
        get
        {
            if (_raster == null || _raster.Width != Width || _raster.Height != Height) _raster = new SoftwareRasterizer(Width, Height);
            if (!_rasterised) { _raster.Draw(List); _rasterised = true; }
            return _raster;
        }
    }

    public void Render(Engine engine)
    {
        Width = engine.Device.Width;
        Height = engine.Device.Height;
        List.FillFrame(engine, Drawers);
        _rasterised = false;
        if (RasteriseEveryFrame) _ = Frame;
    }

    public void SaveScreenshot(string path) => ImageCodec.WritePng(path, Width, Height, Frame.ToTopDownRgba());

    public void Dispose() { }
}
