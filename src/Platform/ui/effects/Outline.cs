using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Effects;

/// <summary>Draws four coloured copies of the graphic's mesh behind it, one towards each diagonal.</summary>
public class Outline : Shadow
{
    private static readonly Vector2[] _corners = { new(1, 1), new(1, -1), new(-1, 1), new(-1, -1) };

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        AddCopies(vh, _corners);
    }
}
