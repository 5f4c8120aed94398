/*
 * Shows a splash and hands over to NextScene. Awake takes the screen width, and Start looks up the
 * logo and background by object name, applies the dark look, sizes the logo and schedules
 * SwitchScene. After that Update only reacts to a change of orientation: it calls SizeLogo again
 * with the width found at start, so just the formula in LogoSize changes.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Boot.Shell;

/// <summary>The publisher's logo splash: sizes the logo to the screen and opens the next scene after three seconds.</summary>
public sealed class LogoZoom : GameBehaviour
{
    public const string NextScene = "CorvaneMobScene";
    private const float AspectRatio = 1.4238f;

    public bool isDark = true;
    public GameObject? logo;
    public Sprite? darkSp;
    public ScreenOrientation orientation;
    public int width;

    protected override void Awake()
    {
        isDark = true;
        width = Screen.width;
    }

    protected override void Start()
    {
        orientation = Screen.orientation;
        logo = GameObject.Find("CorvaneLogo");
        if (isDark)
        {
            var image = logo?.GetComponent<Image>();
            if (image != null) image.sprite = darkSp;
            var bg = GameObject.Find("CorvaneBg")?.GetComponent<Image>();
            if (bg != null) bg.color = new Color(18 / 255f, 18 / 255f, 18 / 255f, 1);
        }
        // In this orientation the height is the short side: a 1920 x 1080 screen gives 1080.
        if (orientation == ScreenOrientation.LandscapeLeft) width = Screen.height;
        SizeLogo();
        Invoke(nameof(SwitchScene), 3f);
    }

    protected override void Update()
    {
        if (Screen.orientation == orientation) return;
        orientation = Screen.orientation;
        SizeLogo();
    }

    /// <summary>The logo's size for a screen of the given width and orientation.</summary>
    public static Vector2 LogoSize(int width, ScreenOrientation orientation)
    {
        if (orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown)
        {
            // Whole-number division drops the remainder: 1080 and 1081 both give 360, and the
            // height is then 360 / 1.4238, about 252.8.
            float w = width / 3;
            return new Vector2(w, w / AspectRatio);
        }
        // Here the height leads: 1080 / 5 = 216, and the width is 216 * 1.4238, about 307.5.
        float h = width / 5;
        return new Vector2(h * AspectRatio, h);
    }

    private void SizeLogo()
    {
        if (logo != null && logo.transform is RectTransform rt) rt.sizeDelta = LogoSize(width, orientation);
    }

    private void SwitchScene() => SceneManager.LoadScene(NextScene);
}
