using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Media.Effects;

/// <summary>One light of a marquee: lights of different <see cref="id"/> take turns, the pattern changing every second.</summary>
public sealed class FlashLight : GameBehaviour
{
    public int id;
    public float timeL = 3;

    private static readonly Color _lit = new(1, 1, 1, 1);
    private static readonly Color _dim = new(1, 1, 1, 0.5f);

    protected override void Update()
    {
        if (GetComponent<Image>() is not { } image)
            return;
        image.color = IsLit(id, timeL, Time.fixedTime) ? _lit : _dim;
    }

    /// <summary>Whether light <paramref name="id"/> is lit at <paramref name="t"/> seconds.</summary>
    public static bool IsLit(int id, float timeL, float t)
    {
        var k = (id + (int)MathF.Floor(t)) % 3;
        var b = k / timeL;
        var p = t % (timeL / 3);
        return b <= p && p <= timeL / 3 + b;
    }
}
