using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI;

/// <summary>How a graphic is drawn: a name, an optional tint and texture, float properties, and its stencil use.</summary>
public class Material : Core.Object
{
    private readonly Dictionary<string, float> _floats = new();

    public Material(string name = "Material") { this.name = name; }

    /// <summary>A copy with the same settings (a private instance for one graphic).</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        stencilMode = source.stencilMode;
        stencilReference = source.stencilReference;
        shaderName = source.shaderName;
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    /// <summary>Multiplies the graphic's colour.</summary>
    public Color color = Color.white;
    /// <summary>Replaces the graphic's texture when set.</summary>
    public Texture? mainTexture;
    public MaterialStencilMode stencilMode = MaterialStencilMode.Normal;
    /// <summary>
    /// For <see cref="MaterialStencilMode.NotEqual"/>: the mask depth (number of enclosing masks) not to draw on;
    /// 0 or less uses the depth of the graphic drawing with it.
    /// </summary>
    public int stencilReference;
    /// <summary>The effect the material stands for, such as "Custom/UI-Gray"; the drawing honours only what it knows.</summary>
    public string shaderName = "UI/Default";

    /// <summary>Bumped on every change so graphics redraw.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string property) => _floats.ContainsKey(property);
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }
    public int GetInt(string property) => (int)GetFloat(property);
    public void SetInt(string property, int value) => SetFloat(property, value);

    /// <summary>Tells graphics using the material that its fields changed.</summary>
    public void MarkChanged() => Version++;
}
