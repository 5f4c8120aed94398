/*
 * Builds the demo scenes from code through TryBuild, which lays both out alike with Quad and Mask;
 * they differ in the bar colours and in the timer that leads from the first to the second.
 * Rectangles are shares of the whole screen even under a mask, so parenting decides clipping, not
 * position.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Host.Sample;

/// <summary>
/// Two small scenes built by code, played while the content's own scene files cannot be read yet:
/// "SampleStart" (bars, a picture, a tinted glyph, a clipped strip and a disc mask with a cut-out) opens
/// "SampleNext" after two seconds.
/// </summary>
public sealed class SampleScenes : ISceneSource
{
    public const string Start = "SampleStart";
    public const string Next = "SampleNext";

    public IReadOnlyList<string> SceneOrder { get; } = new[] { Start, Next };

    public bool TryBuild(string sceneName, Scene scene)
    {
        // An unknown name is refused before any object is created.
        if (sceneName != Start && sceneName != Next) return false;
        var start = sceneName == Start;
        var bars = start
            ? new[] { Color.red, Color.green, Color.blue, Color.yellow }
            : new[] { new Color(1, 0.5f, 0), new Color(0.5f, 0, 1), Color.white, Color.gray };
        // The bars step down from 0.82 to 0.61 with gaps of 0.02, and neighbours sway in opposite
        // directions. A sway of 0.05 keeps them between 0.05 and 0.95, on screen.
        for (var i = 0; i < bars.Length; i++)
            Quad($"Bar{i}", null, new Rect(0.1f, 0.82f - i * 0.07f, 0.8f, 0.05f), bars[i], sway: 0.05f * (i % 2 == 0 ? 1 : -1));

        Quad("Picture", null, new Rect(0.1f, 0.35f, 0.35f, 0.2f), Color.white, "picture");
        Quad("Badge", null, new Rect(0.6f, 0.37f, 0.25f, 0.14f), new Color(1, 0, 1), "glyph");

        var strip = Mask("Strip", new Rect(0.1f, 0.1f, 0.8f, 0.12f), rectangle: true);
        // Spans the full width, so the strip's clip is what trims it to 0.1 to 0.9.
        Quad("StripFill", strip, new Rect(0f, 0.12f, 1f, 0.04f), new Color(0, 1, 1));

        var avatar = Mask("Avatar", new Rect(0.3f, 0.6f, 0.4f, 0.225f), rectangle: false);
        Quad("AvatarFill", avatar, new Rect(0.25f, 0.58f, 0.5f, 0.3f), new Color(1f, 0.6f, 0.2f));
        // Reaches from 0.28 to 0.72, past the disc's 0.3 to 0.7; being a cut-out, it shows only at
        // the ends outside the disc.
        Quad("AvatarRing", avatar, new Rect(0.28f, 0.64f, 0.44f, 0.04f), new Color(0.4f, 0.1f, 0.6f), cutOut: true);

        if (start)
        {
            // The delay keeps its default of 2 seconds.
            var timer = new GameObject("Timer").AddComponent<SampleSceneTimer>();
            timer.next = Next;
        }
        return true;
    }

    private static void Quad(string name, Transform? parent, Rect area, Color color, string look = "solid", float sway = 0, bool cutOut = false)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var q = go.AddComponent<SampleQuad>();
        q.area = area;
        q.color = color;
        q.look = look;
        q.sway = sway;
        q.cutOut = cutOut;
    }

    private static Transform Mask(string name, Rect area, bool rectangle)
    {
        var go = new GameObject(name);
        var m = go.AddComponent<SampleMask>();
        m.area = area;
        m.rectangle = rectangle;
        return go.transform;
    }
}
