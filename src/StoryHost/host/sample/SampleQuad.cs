using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Host.Sample;

/// <summary>A coloured rectangle of the sample scenes, placed in shares of the screen (0..1, y up), swaying if asked.</summary>
public sealed class SampleQuad : GameBehaviour
{
    public Rect area = new(0, 0, 1, 1);
    public Color color = Color.white;
    /// <summary>"solid", "picture" (an image), "glyph" (coverage-only image tinted by the colour).</summary>
    public string look = "solid";
    /// <summary>Horizontal sway, in shares of the screen width.</summary>
    public float sway;
    /// <summary>Draws only outside the enclosing mask.</summary>
    public bool cutOut;

    /// <summary>Where it is drawn this frame.</summary>
    public Rect Current { get; private set; }

    protected override void Start() => Current = area;

    protected override void Update()
    {
        var dx = sway * MathF.Sin(Time.time * 2f);
        Current = new Rect(area.x + dx, area.y, area.width, area.height);
    }
}
