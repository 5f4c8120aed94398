/*
 * Checks how a canvas derives its scale factor from the screen size, and how its rectangle follows
 * from that factor. A disposable engine on a 1080 x 1920 phone profile supplies the screen for the
 * tests. They change scaler settings and then call Refresh, or change the device and step a frame,
 * before reading the result.
 */
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.UI;

public class CanvasScalerTests : IDisposable
{
    private readonly TestEngine _t = new(DeviceProfile.Phone); // 1080 x 1920
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// With a 540 x 1920 reference the width ratio is 1080/540 = 2 and the height ratio 1920/1920 =
    /// 1. Expand takes the smaller, Shrink the larger, and match 0.5 blends their logarithms to
    /// 2^0.5 = 1.41421.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 720, 1280, 1.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1080, 1280, 1.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1080, 1280, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 540, 1920, 1.41421f)] // sqrt(2 * 1): geometric blend
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 540, 1920, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 540, 1920, 2f)]
    public void ScaleWithScreenSize(CanvasScaler.ScreenMatchMode mode, float match, float refW, float refH, float expected)
    {
        var canvas = UIFactory.CreateCanvas("c", new Vector2(refW, refH), match);
        // The mode changes after the canvas exists, so Refresh has to recompute the factor before
        // it is read.
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = mode;
        canvas.Refresh();
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // The canvas rectangle is the screen in UI units, and its world space is screen pixels.
        Assert.Equal(1080 / expected, canvas.rectTransform.rect.width, 2);
        Assert.Equal(1920 / expected, canvas.rectTransform.rect.height, 2);
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        Assert.True(corners[0] == Vector3.zero && corners[2] == new Vector3(1080, 1920, 0), $"{corners[0]} {corners[2]}");
    }

    [Fact]
    public void ConstantPixelSizeUsesTheScalersFactorAndNestedCanvasesInheritIt()
    {
        var canvas = UIFactory.CreateCanvas("c");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.scaleFactor = 3;
        canvas.Refresh();
        var nested = UIFactory.CreateRect(canvas.transform, "n", new Vector2(10, 10)).gameObject.AddComponent<Canvas>();
        Assert.Equal(3, canvas.scaleFactor);
        Assert.Equal(3, nested.scaleFactor);
        Assert.False(nested.isRootCanvas);
        // 1080 screen pixels divided by the factor 3.
        Assert.Equal(360, canvas.rectTransform.rect.width, 3);
        Assert.Equal(new Vector2(10, 10), nested.rectTransform.sizeDelta); // only root canvases are fitted to the screen
    }

    [Fact]
    public void ScreenSizeChangesAreFollowedEveryFrame()
    {
        var canvas = UIFactory.CreateCanvas("c", new Vector2(1080, 1920));
        _t.Engine.Device = DeviceProfile.Landscape;
        _t.Step();
        // At match 0 the log blend reduces to the plain width ratio, 1920/1080 = 1.7778, which
        // leaves the canvas 1080 units wide.
        Assert.Equal(MathF.Pow(2, MathF.Log2(1920f / 1080)), canvas.scaleFactor, 4);
        Assert.Equal(1920 / canvas.scaleFactor, canvas.rectTransform.rect.width, 2);
    }
}
