using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Platform.Media.World;

/// <summary>Draws a mesh of its object in the world pass, below the UI, with a material's texture and tint.</summary>
public abstract class Renderer : GameBehaviour
{
    private Material? _material;

    /// <summary>Drawn over renderers of lower order; equal orders go back to front by world depth.</summary>
    public int sortingOrder;

    /// <summary>The material shared with other renderers, as set in the content.</summary>
    public Material? sharedMaterial;

    /// <summary>This renderer's own material: a copy of the shared one made on first use.</summary>
    public Material material
    {
        get => _material ??= sharedMaterial != null ? new Material(sharedMaterial) : new Material();
        set => _material = value;
    }

    /// <summary>Multiplies the alpha of everything drawn (a character's overall opacity).</summary>
    public float alpha = 1f;

    /// <summary>The mesh drawn, in the object's local space.</summary>
    public abstract Mesh? DrawnMesh { get; }

    /// <summary>The bounding box of the drawn mesh in world space.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh == null || mesh.vertexCount == 0) return new Bounds(transform.position, Vector3.zero);
            var m = transform.localToWorldMatrix;
            var v = mesh.Vertices;
            var b = new Bounds(m.MultiplyPoint3x4(v[0]), Vector3.zero);
            for (var i = 1; i < v.Length; i++) b.Encapsulate(m.MultiplyPoint3x4(v[i]));
            return b;
        }
    }

    internal Material? DrawnMaterial => _material ?? sharedMaterial;

    protected internal override void OnEnable() => WorldPass.For(Engine.Current).Add(this);
    protected internal override void OnDisable() => WorldPass.For(Engine.Current).Remove(this);
}
