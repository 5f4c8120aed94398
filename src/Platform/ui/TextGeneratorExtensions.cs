using StoryHost.Platform.Render;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Platform.UI;

/// <summary>Copies what a text generator made into a UI mesh.</summary>
public static class TextGeneratorExtensions
{
    /// <summary>
    /// Copies the quads into a vertex helper, two triangles each, multiplying positions by
    /// <paramref name="unitsPerPixel"/> (1 / scale factor brings them back to local units). With
    /// <paramref name="page"/> only the quads drawn from that atlas page are copied.
    /// </summary>
    public static void FillVertexHelper(this TextGenerator gen, VertexHelper vh, float unitsPerPixel = 1f, int? page = null)
    {
        Span<UIVertex> quad = stackalloc UIVertex[4];
        for (var i = 0; i + 3 < gen.verts.Count; i += 4)
        {
            if (page is { } only && gen.characters[i / 4].page != only) continue;
            for (var k = 0; k < 4; k++)
            {
                var v = gen.verts[i + k];
                v.position *= unitsPerPixel;
                quad[k] = v;
            }
            vh.AddUIVertexQuad(quad);
        }
    }
}
