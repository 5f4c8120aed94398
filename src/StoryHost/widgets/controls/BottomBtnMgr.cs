/*
 * Gives one child button the selected look and takes it from the one selected before. SetCurBtn
 * widens the new button, shows its parts and places its icons, then resets the previous button and
 * stores the new one in _selectBtn for the next call. Nothing is selected at first, so the first
 * call has no button to reset.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Layout;

namespace StoryHost.Widgets.Controls;

/// <summary>The bottom navigation bar's selection look. Its buttons are its children; each has the children
/// 0 highlight, 1 icon, 2 label or second icon, 3 decoration, and one named "Text".</summary>
public class BottomBtnMgr : GameBehaviour
{
    public const float SelectedWidth = 216;
    public const int MiddleButton = 2;

    private GameObject? _selectBtn;
    /// <summary>Set by the scripts: the middle button swaps its two icons.</summary>
    public bool isdataPanel;

    public GameObject? selectBtn => _selectBtn;

    /// <summary>
    /// The index is a child position and must exist. A button needs children 0 to 2, and the middle
    /// one needs child 3 as well.
    /// </summary>
    public void SetCurBtn(int index)
    {
        var b = transform.GetChild(index);
        Width(b, SelectedWidth);
        b.GetChild(0).gameObject.SetActive(true);
        if (index == MiddleButton)
        {
            // Child 1 is the small icon and child 2 the large one, unless isdataPanel swaps the
            // roles.
            var (small, big) = isdataPanel ? (b.GetChild(2), b.GetChild(1)) : (b.GetChild(1), b.GetChild(2));
            Put(small, new Vector3(74, 3.2f, 0), new Vector3(0.6f, 0.6f, 1));
            Put(big, new Vector3(-24, 39, 0), Vector3.one);
            b.GetChild(2).gameObject.SetActive(true);
            b.GetChild(3).gameObject.SetActive(true);
        }
        else
        {
            b.GetChild(2).gameObject.SetActive(true);
            Put(b.GetChild(1), new Vector3(0, 40, 0), Vector3.one);
        }
        if (_selectBtn != null)
        {
            var old = _selectBtn.transform;
            Width(old, 0);
            old.GetChild(0).gameObject.SetActive(false);
            old.GetChild(2).gameObject.SetActive(false);
            old.Find("Text")?.gameObject.SetActive(false);
            Put(old.GetChild(1), new Vector3(0, -5, 0), new Vector3(0.9f, 0.9f, 0.9f));
        }
        _selectBtn = b.gameObject;
    }

    private static void Width(Transform button, float width)
    {
        // The layout element is added on first use, so buttons need not carry one.
        var layout = button.GetComponent<LayoutElement>() ?? button.gameObject.AddComponent<LayoutElement>();
        layout.preferredWidth = width;
    }

    private static void Put(Transform t, Vector3 at, Vector3 scale)
    {
        t.localPosition = at;
        t.localScale = scale;
    }
}
