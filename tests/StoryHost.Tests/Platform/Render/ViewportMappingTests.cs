using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Platform.Render;

public class ViewportMappingTests
{
    [Theory]
    // window w, h | device w, h | window point | device point | on the frame
    [InlineData(540, 960, 1080, 1920, 0, 0, 0, 1920, true)]              // exact fit: top-left is the device's top
    [InlineData(540, 960, 1080, 1920, 270, 480, 540, 960, true)]
    [InlineData(1000, 960, 1080, 1920, 230, 0, 0, 1920, true)]           // wider window: bars left and right
    [InlineData(1000, 960, 1080, 1920, 500, 480, 540, 960, true)]
    [InlineData(1000, 960, 1080, 1920, 100, 480, -260, 960, false)]      // on the left bar
    [InlineData(540, 1200, 1080, 1920, 270, 120, 540, 1920, true)]       // taller window: bars top and bottom
    [InlineData(540, 1200, 1080, 1920, 270, 1150, 540, -140, false)]     // on the bottom bar
    [InlineData(800, 800, 1920, 1080, 400, 400, 960, 540, true)]         // landscape device in a square window
    [InlineData(800, 800, 1920, 1080, 0, 175, 0, 1080, true)]
    public void MapsWindowPixelsToDevicePixels(int ww, int wh, int dw, int dh, float wx, float wy, float dx, float dy, bool inside)
    {
        var m = new ViewportMapping(ww, wh, dw, dh);
        var d = m.WindowToDevice(new Vector2(wx, wy));
        Assert.Equal(dx, d.x, 2);
        Assert.Equal(dy, d.y, 2);
        Assert.Equal(inside, m.Contains(new Vector2(wx, wy)));

        var back = m.DeviceToWindow(d);
        Assert.Equal(wx, back.x, 2);
        Assert.Equal(wy, back.y, 2);
    }

    [Fact]
    public void FrameIsCentredAndKeepsTheDeviceShape()
    {
        var f = new ViewportMapping(1280, 1024, 1080, 1920).Frame;
        Assert.Equal(1024f, f.height, 2);
        Assert.Equal(576f, f.width, 2);
        Assert.Equal((1280 - 576) / 2f, f.x, 2);
        Assert.Equal(0f, f.y, 2);
    }

    [Fact]
    public void MinimisedWindowMapsNothing()
    {
        var m = new ViewportMapping(0, 0, 1080, 1920);
        var d = m.WindowToDevice(new Vector2(10, 10));
        Assert.False(float.IsNaN(d.x) || float.IsInfinity(d.x));
        Assert.False(m.Contains(new Vector2(0, 0)));
    }
}
