using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Boot.Shell;

/// <summary>Fits its own rectangle to the screen's safe area and lets <see cref="mask"/> cover the unsafe strip.</summary>
public sealed class CheckSwitchScreen : GameBehaviour
{
    public ScreenOrientation screenOrientationKind;
    public RectTransform? mask;
    private bool _laidOut;

    protected override void Start() => LayOut();

    protected override void Update()
    {
        if (_laidOut && Screen.orientation == screenOrientationKind) return;
        screenOrientationKind = Screen.orientation;
        LayOut();
    }

    private void LayOut()
    {
        _laidOut = true;
        var (ownMin, ownMax, maskMin, maskMax) = Anchors(Screen.safeArea, Screen.width, Screen.height);
        if (transform is RectTransform own)
        {
            own.anchorMin = ownMin;
            own.anchorMax = ownMax;
        }
        if (mask != null)
        {
            mask.anchorMin = maskMin;
            mask.anchorMax = maskMax;
        }
    }

    /// <summary>Anchors of the panel and of the mask for a safe area on a screen of W x H pixels.</summary>
    public static (Vector2 OwnMin, Vector2 OwnMax, Vector2 MaskMin, Vector2 MaskMax) Anchors(Rect safe, float w, float h)
    {
        var ownMin = new Vector2(safe.xMin / w, safe.yMin / h);
        var ownMax = new Vector2(safe.xMax / w, safe.yMax / h);
        if (safe.yMax < h - 1) return (ownMin, ownMax, new Vector2(0, safe.yMax / h), new Vector2(1, 1));
        if (safe.yMin > 0) return (ownMin, ownMax, Vector2.zero, new Vector2(1, safe.yMin / h));
        return (ownMin, ownMax, Vector2.zero, Vector2.zero);
    }
}
