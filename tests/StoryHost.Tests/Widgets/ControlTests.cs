/*
 * Exercises small UI controls by calling their handlers directly or through simulated pointer
 * input, then stepping frames and reading back transforms, materials and active flags. Each test
 * builds its objects on a WidgetRig canvas and calls Step or Steps to let time-based behaviour
 * run, so the step counts are part of what is checked. Floating and Bar build the hierarchies for
 * the drag and navigation tests. The hover test uses a PointerRig instead, because it needs events
 * sent by position.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Layout;
using StoryHost.Tests.Platform.Events;
using StoryHost.Widgets.Controls;

namespace StoryHost.Tests.Widgets;

/// <summary>Drag, hover, grey-out, sliders, toggles and the navigation bar.</summary>
public sealed class ControlTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// rig, and Dispose tears it down afterwards.
    /// </summary>
    private readonly WidgetRig _r = new();
    public void Dispose() => _r.Dispose();

    private static PointerEventData At(Vector2 screen) => new(null) { position = screen };

    /// <summary>
    /// Builds a 100 × 100 button centred in a 1000 × 1600 range. The children go in by name because
    /// the tests look up "bg" and "Image" that way to see how the button turns towards its side.
    /// </summary>
    private (UIDrag drag, RectTransform button) Floating()
    {
        var range = _r.Rect("range", new Vector2(1000, 1600));
        var button = _r.Rect("gift", new Vector2(100, 100), range);
        foreach (var child in new[] { "bg", "Image", "txt_giftbtn", "txt_severGiftDownTime" }) _r.Rect(child, new Vector2(10, 10), button);
        var drag = button.gameObject.AddComponent<UIDrag>();
        drag.dragRangeRect = range;
        return (drag, button);
    }

    /// <summary>
    /// The side follows the sign of the button's x, not the distance dragged: -30 already docks
    /// left at -480 with the background turned by 180, while 0 counts as right and docks at 475.
    /// </summary>
    [Theory]
    [InlineData(-300, -480, 180)]
    [InlineData(200, 475, 0)]
    [InlineData(-30, -480, 180)]
    [InlineData(0, 475, 0)]
    public void A_released_button_docks_at_the_nearer_side_keeping_its_height(float dx, float dock, float bgTurn)
    {
        var (drag, button) = Floating();
        button.localPosition = new Vector3(0, 120, 0);
        var start = RectTransformUtility.WorldToScreenPoint(null, button.position);
        drag.OnBeginDrag(At(start));
        // Pointer positions are in screen pixels and localPosition is in canvas units, so the
        // offset is multiplied by the button's scale. Without that, the button would not land on
        // dx on a scaled canvas.
        drag.OnDrag(At(start + new Vector2(dx * button.lossyScale.x, 0)));
        Assert.Equal(dx, button.localPosition.x, 1);
        // The flag is set only by a move of more than 10 screen pixels, so the row with dx 0
        // leaves it false. Releasing clears it in any case.
        Assert.Equal(Math.Abs(dx) * button.lossyScale.x > 10, drag.ISonClick);
        Assert.Equal(bgTurn, button.Find("bg")!.localEulerAngles.y, 1);
        Assert.Equal(dx < 0 ? 24 : -25, button.Find("Image")!.localPosition.x, 1);
        // The release carries the start position, yet the -300 row still docks left: the side
        // comes from where the button is, not from the release event.
        drag.OnEndDrag(At(start));
        Assert.False(drag.ISonClick);
        // Docking takes exactly fifteen frames. After fourteen the button is still on its way, and
        // the next frame puts it on the dock with its height of 120 unchanged.
        _r.Steps(14);
        Assert.NotEqual(dock, button.localPosition.x);
        _r.Step();
        Assert.Equal(new Vector3(dock, 120, 0), button.localPosition);
    }

    [Fact]
    public void A_drag_stays_in_the_range_and_a_new_drag_stops_the_docking()
    {
        var (drag, button) = Floating();
        var start = RectTransformUtility.WorldToScreenPoint(null, button.position);
        drag.OnBeginDrag(At(start));
        drag.OnDrag(At(start + new Vector2(5000, 5000)));
        // The whole button is kept inside the range: 1000 / 2 - 100 / 2 = 450 across and 1600 / 2
        // - 100 / 2 = 750 up.
        Assert.Equal(new Vector2(450, 750), new Vector2(button.localPosition.x, button.localPosition.y));
        drag.OnEndDrag(At(start));
        _r.Steps(5);
        var halfway = button.localPosition;
        // The new drag begins five frames into a fifteen-frame docking. Twenty more frames would
        // finish it if it were still running, so an unchanged position proves that OnBeginDrag
        // stopped it.
        drag.OnBeginDrag(At(RectTransformUtility.WorldToScreenPoint(null, button.position)));
        _r.Steps(20);
        Assert.Equal(halfway, button.localPosition);
    }

    [Fact]
    public void Pointer_events_reach_the_script_callbacks_after_the_trigger_entries()
    {
        using var rig = new PointerRig();
        var img = rig.Image(rig.Canvas.transform, "hover", 200);
        var hover = img.gameObject.AddComponent<UIHover>();
        var heard = new List<string>();
        // This listener goes through the trigger's own entry list, while onDown is a plain
        // callback. Registering both for the same event shows their order: "entry" comes before
        // "down".
        hover.AddListener(EventTriggerType.PointerDown, _ => heard.Add("entry"));
        hover.onEnter = () => heard.Add("enter");
        hover.onDown = () => heard.Add("down");
        hover.onUp = () => heard.Add("up");
        hover.onExit = () => heard.Add("exit");
        rig.Test.Step();
        rig.Move(PointerRig.Centre + new Vector2(10, 0));
        Assert.Equal(PointerRig.Centre + new Vector2(10, 0), hover.position);
        rig.Press(PointerRig.Centre + new Vector2(20, 5));
        Assert.Equal(PointerRig.Centre + new Vector2(20, 5), hover.position);
        rig.Release();
        // This point lies outside the 200-wide image at the centre, so the move raises the exit.
        rig.Move(new Vector2(5, 5));
        Assert.Equal(["enter", "entry", "down", "up", "exit"], heard);
        Assert.Equal(PointerRig.Centre + new Vector2(20, 5), hover.position); // not moved by the exit
    }

    [Fact]
    public void Greying_gives_the_icon_the_grey_material_once_made_and_recovery_takes_it_off()
    {
        var icon = _r.Image("icon");
        var gray = icon.gameObject.AddComponent<UIGray>();
        gray.SetUIGray();
        Assert.Null(gray.grayMat); // no icon yet: nothing happens
        gray.icon = icon;
        // The material is made on the first greying that has an icon and is then kept in grayMat.
        // Recovery only puts the icon's default material back, so the second greying reuses the
        // same instance.
        gray.SetUIGray();
        var mat = gray.grayMat!;
        Assert.Same(mat, icon.material);
        Assert.Equal(Material.GrayShaderName, mat.shader!.name);
        Assert.Equal(1f, mat.GetFloat(Material.GrayProperty));
        gray.Recovery();
        Assert.Same(icon.defaultMaterial, icon.material);
        gray.SetUIGray();
        Assert.Same(mat, icon.material);
    }

    [Fact]
    public void A_button_is_grey_exactly_while_it_is_not_interactable_on_its_own_copy()
    {
        var img = _r.Image("button");
        // The object stays inactive until grayMat is assigned, so the component finds its material
        // when activation wakes it.
        img.gameObject.SetActive(false);
        var button = img.gameObject.AddComponent<Button>();
        var shared = new Material(Shader.Find(Material.GrayShaderName)!);
        var auto = img.gameObject.AddComponent<ButtonAutoGray>();
        auto.grayMat = shared;
        img.gameObject.SetActive(true);
        _r.Step();
        var own = img.material;
        // The button works on a copy of the material. Writing the grey value to the shared one
        // would grey every other button using it, hence the later check that shared stays at 0.
        Assert.NotSame(shared, own);
        Assert.Equal(0f, own.GetFloat(Material.GrayProperty));
        // A frame is stepped after each change of interactable before the material is read, so the
        // test does not require the grey value to change at once.
        button.interactable = false;
        _r.Step();
        Assert.Equal(1f, own.GetFloat(Material.GrayProperty));
        Assert.Equal(0f, shared.GetFloat(Material.GrayProperty));
        button.interactable = true;
        _r.Step();
        Assert.Equal(0f, own.GetFloat(Material.GrayProperty));
    }

    [Fact]
    public void The_slider_sweeps_resets_and_reports_jumps_for_small_values_and_logs_without_a_slider()
    {
        var slider = ControlFactory.CreateSlider(_r.Canvas.transform, "slider", new Vector2(400, 40));
        var ctrl = slider.gameObject.AddComponent<SlideCtrl>();
        // With speed 2, a sweep to 0.5 is unfinished after 59 frames and complete after 61, and a
        // sweep to 1 fits in 121. The frames needed grow with the target value.
        ctrl.speed = 2;
        var done = 0;
        ctrl.OnChangeSliderValue(0.5f, () => done++);
        _r.Steps(59);
        Assert.InRange(slider.value, 0.01f, 0.4999f);
        _r.Steps(2);
        Assert.Equal(0.5f, slider.value, 4);
        ctrl.OnChangeSliderValue(0.01f, () => done++);
        // No frame is stepped here: a value as small as 0.01 is set at once instead of being swept
        // to.
        Assert.Equal(0.01f, slider.value, 4);
        ctrl.OnChangeSliderValue(1, () => done++);
        _r.Steps(121);
        // Reaching 1 resets the slider to 0. Of the three callbacks passed in, only one has run by
        // now, which the test's name puts down to the jump.
        Assert.Equal(0f, slider.value);
        Assert.Equal(1, done);

        // Without a Slider on the object the call logs an error and returns normally, and a null
        // callback is accepted.
        var bare = new GameObject("bare").AddComponent<SlideCtrl>();
        bare.OnChangeSliderValue(0.5f, null);
        Assert.True(_r.Test.Logged(LogType.Error, "Slider组件不存在---"));
    }

    [Fact]
    public void A_toggle_switches_its_two_groups()
    {
        var toggle = new GameObject("toggle").AddComponent<ToggleNode>();
        var on = new[] { new GameObject("on1"), new GameObject("on2") };
        var off = new[] { new GameObject("off1") };
        toggle.ons.AddRange(on);
        toggle.offs.AddRange(off);
        toggle.SetToggle(false);
        // The states are listed with the ons first and the offs last, so false must hide both "on"
        // objects and show the single "off" one.
        Assert.Equal([false, false, true], on.Concat(off).Select(o => o.activeSelf));
        toggle.SetToggle(true);
        Assert.Equal([true, true, false], on.Concat(off).Select(o => o.activeSelf));
    }

    /// <summary>
    /// Builds five buttons with their children in a fixed order. The tests reach them by index (0
    /// light, 1 icon, 2 label, 3 deco), so reordering the names would break them. All children
    /// start hidden, so any that is active later was shown by the manager or by the test itself.
    /// </summary>
    private BottomBtnMgr Bar()
    {
        var bar = _r.Rect("bar", new Vector2(1080, 170));
        for (var i = 0; i < 5; i++)
        {
            var b = _r.Rect("btn" + i, new Vector2(200, 170), bar);
            foreach (var c in new[] { "light", "icon", "label", "deco", "Text" }) _r.Rect(c, new Vector2(10, 10), b).gameObject.SetActive(false);
        }
        return bar.gameObject.AddComponent<BottomBtnMgr>();
    }

    /// <summary>
    /// Bar adds no LayoutElement to the buttons, so this relies on the manager having provided one.
    /// </summary>
    private static float Width(Transform b) => b.GetComponent<LayoutElement>()!.preferredWidth;

    [Fact]
    public void The_navigation_shows_one_selected_button_and_the_middle_one_swaps_its_icons()
    {
        var mgr = Bar();
        var t = mgr.transform;
        // Text is shown by hand first, so that its later disappearance can only come from
        // deselecting the button.
        t.GetChild(1).Find("Text")!.gameObject.SetActive(true);
        mgr.SetCurBtn(1);
        var one = t.GetChild(1);
        // 216 is a fifth of the 1080-wide bar. A deselected button goes back to a preferred width
        // of 0.
        Assert.Equal(216, Width(one));
        Assert.True(one.GetChild(0).gameObject.activeSelf && one.GetChild(2).gameObject.activeSelf);
        Assert.Equal(new Vector3(0, 40, 0), one.GetChild(1).localPosition);

        mgr.SetCurBtn(2);
        var mid = t.GetChild(2);
        // While isdataPanel is false, the middle button's icon is the one set aside at (74, 3.2)
        // and shrunk to 0.6, and its label takes the place at (-24, 39). With isdataPanel true,
        // the label gets the (74, 3.2) place instead.
        Assert.Equal((new Vector3(74, 3.2f, 0), new Vector3(0.6f, 0.6f, 1)), (mid.GetChild(1).localPosition, mid.GetChild(1).localScale));
        Assert.Equal(new Vector3(-24, 39, 0), mid.GetChild(2).localPosition);
        Assert.True(mid.GetChild(3).gameObject.activeSelf);
        Assert.Equal(0, Width(one));
        Assert.False(one.GetChild(0).gameObject.activeSelf || one.GetChild(2).gameObject.activeSelf || one.Find("Text")!.gameObject.activeSelf);
        Assert.Equal((new Vector3(0, -5, 0), new Vector3(0.9f, 0.9f, 0.9f)), (one.GetChild(1).localPosition, one.GetChild(1).localScale));

        mgr.isdataPanel = true;
        mgr.SetCurBtn(2); // the same again: selected, then deselected as the previous one
        Assert.Equal(new Vector3(74, 3.2f, 0), mid.GetChild(2).localPosition);
        Assert.Equal(0, Width(mid));
        Assert.False(mid.GetChild(2).gameObject.activeSelf);
        mgr.SetCurBtn(1);
        Assert.False(one.Find("Text")!.gameObject.activeSelf); // selecting does not bring it back
        Assert.Same(one.gameObject, mgr.selectBtn);
    }
}
