using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>
/// The drawing state of a UI object: a colour and alpha multiplied into its graphic, a cull flag, and optionally a
/// mesh of its own (drawn when no graphic on the object draws), with the material and texture set on it.
/// </summary>
public class CanvasRenderer : Component
{
    private Color _color = Color.white;

    public Mesh? mesh { get; private set; }
    public Material? material { get; private set; }
    public Texture? texture { get; private set; }
    /// <summary>Skips drawing of this object's graphic.</summary>
    public bool cull { get; set; }
    public bool cullTransparentMesh { get; set; }
    public int materialCount => material != null ? 1 : 0;
    public int absoluteDepth => GetComponent<Graphic>()?.depth ?? -1;
    /// <summary>Bumped whenever colour or alpha change.</summary>
    internal int Version { get; private set; }

    public void SetMesh(Mesh? m) { mesh = m; Version++; }
    public void Clear() { mesh = null; texture = null; Version++; }
    public void SetMaterial(Material? m, int index) { material = m; Version++; }
    public void SetMaterial(Material? m, Texture? t) { material = m; texture = t; Version++; }
    public Material? GetMaterial(int index = 0) => material;
    public void SetTexture(Texture? t) { texture = t; Version++; }

    public Color GetColor() => _color;
    public void SetColor(Color c) { _color = c; Version++; }
    public float GetAlpha() => _color.a;
    public void SetAlpha(float a) { _color.a = a; Version++; }
    /// <summary>Alpha times the alpha of the enclosing canvas groups.</summary>
    public float GetInheritedAlpha() => _color.a * CanvasGroup.GetAlpha(transform);
}
