using StoryHost.Platform.Assets;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>How a graphic is drawn: a name, an optional tint and texture, float properties, and its stencil use.</summary>
public class Material : Core.Object
{
    private readonly Dictionary<int, float> _floats = new();

    public Material(string name = "Material") { this.name = name; }

    /// <summary>A material drawing with <paramref name="shader"/>, named after it.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        name = shader.name;
    }

    /// <summary>A copy with the same settings (a private instance for one graphic).</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        stencilMode = source.stencilMode;
        stencilReference = source.stencilReference;
        shader = source.shader;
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
    /// <summary>The effect the material stands for, such as "Custom/UI-Gray"; none means the default UI drawing.</summary>
    public Shader? shader;

    /// <summary>The grey-out effect's shader: it draws in grey by the amount in <see cref="GrayProperty"/>, fully without it.</summary>
    public const string GrayShaderName = "Custom/UI-Gray";
    /// <summary>The float property (0 to 1) that says how grey a material draws.</summary>
    public const string GrayProperty = "_Gray";

    /// <summary>How far the material turns colours grey, 0 to 1, from <see cref="GrayProperty"/> or the grey shader.</summary>
    public float GrayAmount
    {
        get
        {
            var id = Shader.PropertyToID(GrayProperty);
            if (_floats.TryGetValue(id, out var amount)) return float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
            return shader is { name: GrayShaderName } ? 1f : 0f;
        }
    }

    /// <summary>Bumped on every change so graphics redraw.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string property) => _floats.ContainsKey(Shader.PropertyToID(property));
    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));
    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public void SetFloat(int id, float value) { _floats[id] = value; Version++; }
    public int GetInt(string property) => (int)GetFloat(property);
    public void SetInt(string property, int value) => SetFloat(property, value);

    /// <summary>Tells graphics using the material that its fields changed.</summary>
    public void MarkChanged() => Version++;
}
