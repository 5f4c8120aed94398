using StoryHost.Platform.Core;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Widgets.Controls;

/// <summary>Greys a button's image while the button itself is not interactable.</summary>
public class ButtonAutoGray : GameBehaviour
{
    /// <summary>Copied for this button; its "_Gray" is the grey amount.</summary>
    public Material? grayMat;
    private Material? _own;
    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (grayMat == null || _button?.image is not { } image) return;
        _own = new Material(grayMat);
        image.material = _own;
    }

    // Only the button's own flag counts; groups that block interaction around it are not looked at.
    protected override void Update()
    {
        if (_own == null || _button == null) return;
        var gray = _button.interactable ? 0f : 1f;
        // set only on a change: every set makes the image draw again
        if (!_own.HasProperty(Material.GrayProperty) || _own.GetFloat(Material.GrayProperty) != gray) _own.SetFloat(Material.GrayProperty, gray);
    }
}
