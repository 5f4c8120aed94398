using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI.Effects;

/// <summary>Base of components that change the mesh of the graphic on their object; the graphic rebuilds when they switch.</summary>
public abstract class BaseMeshEffect : GameBehaviour, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>Whether the effect applies now: enabled on an active object.</summary>
    public bool IsActive() => isActiveAndEnabled;

    public abstract void ModifyMesh(VertexHelper vh);

    protected internal override void OnEnable() => graphic?.SetVerticesDirty();
    protected internal override void OnDisable() => graphic?.SetVerticesDirty();
}
