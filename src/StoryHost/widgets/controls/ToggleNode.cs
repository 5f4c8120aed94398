using StoryHost.Platform.Core;

namespace StoryHost.Widgets.Controls;

/// <summary>An on/off switch of two groups of objects.</summary>
public class ToggleNode : GameBehaviour
{
    /// <summary>Kept for the scripts; the switch itself does not read it.</summary>
    public bool defaultOff = true;
    public List<GameObject> ons = [];
    public List<GameObject> offs = [];

    public void SetToggle(bool isOn)
    {
        foreach (var o in ons) o?.SetActive(isOn);
        foreach (var o in offs) o?.SetActive(!isOn);
    }
}
