using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

namespace StoryHost.Widgets.Controls;

/// <summary>Greys an image with the grey material, and gives it back its own look.</summary>
public class UIGray : GameBehaviour
{
    public Image? icon;
    public Material? grayMat;

    public void SetUIGray()
    {
        if (icon == null) return;
        icon.material = GrayMaterial()!; // none: the default material
        icon.SetMaterialDirty();
    }

    public void Recovery()
    {
        if (icon != null) icon.material = null!;
    }

    private Material? GrayMaterial()
    {
        if (grayMat != null) return grayMat;
        var shader = Shader.Find(Material.GrayShaderName);
        if (shader == null)
        {
            Debug.Log("null");
            return null;
        }
        grayMat = new Material(shader);
        grayMat.SetFloat(Material.GrayProperty, 1);
        return grayMat;
    }
}
