/*
 * Lays each character of a text mesh on a circle by rewriting its vertices in place, four per
 * character, whenever the mesh is built while the effect is active.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Effects;

namespace StoryHost.Widgets.Chat;

/// <summary>Bends a text's line over the top of a circle, each character upright to it.</summary>
public class CircleText : BaseMeshEffect
{
    public int radius = 100;
    public float spaceCoff = 1;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || radius == 0 || vh.currentVertCount < 4) return;
        var v = new UIVertex();
        for (var k = 0; k + 3 < vh.currentVertCount; k += 4)
        {
            vh.PopulateUIVertex(ref v, k);
            var p0 = v.position;
            vh.PopulateUIVertex(ref v, k + 2);
            var c = (p0 + v.position) * 0.5f;
            // Distance along the line becomes arc length, so a centre at x = 0 stays at the top,
            // unturned. With radius 100 and spaceCoff 1, x = 157 gives an angle near 0: the
            // right-hand side, turned about -90 degrees.
            var a = MathF.PI / 2 - c.x * spaceCoff / radius;
            var turn = Quaternion.Euler(0, 0, a * 180 / MathF.PI - 90);
            var to = new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a) + c.y - radius, 0);
            for (var j = k; j < k + 4; j++)
            {
                vh.PopulateUIVertex(ref v, j);
                v.position = turn * (v.position - c) + to;
                vh.SetUIVertex(v, j);
            }
        }
    }
}
