using StoryHost.Media.Characters;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Media.Rig;

namespace StoryHost.Tests.Demo;

/// <summary>The story room headless: a tap over several drawables of a character is one tap, answered once, by the
/// frontmost drawable's reaction.</summary>
public sealed class StoryTapTests
{
    [Fact]
    public void A_tap_on_two_drawables_plays_one_reaction_and_the_next_tap_answers_again()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("btnStory"));
        h.T.Steps(100, 1.0 / 30); // the taps component answers three seconds after it starts
        var model = GameObject.Find("YSA")!;
        var raycaster = model.GetComponent<RigRaycaster>()!;
        var camera = Camera.main!;
        // a point over the head and the hair behind it
        var hits = new RigRaycastHit[4];
        Vector2? spot = null;
        string[] names = [];
        var head = camera.WorldToScreenPoint(model.transform.Find("Drawables/Head")!.position);
        for (var dy = -120; dy <= 120 && spot == null; dy += 8)
            for (var dx = -120; dx <= 120 && spot == null; dx += 8)
            {
                var p = new Vector2(head.x + dx, head.y + dy);
                var n = raycaster.Raycast(camera.ScreenPointToRay(new Vector3(p.x, p.y, 0)), hits);
                if (n < 2) continue;
                spot = p;
                names = hits.Take(n).Select(r => r.drawable.name).ToArray();
            }
        Assert.NotNull(spot);

        var bubble = GameObject.Find("Story")!.GetComponentsInChildren<OnClickNPC>(true)[1];
        string Said() => bubble.talk!.text;
        Tap(h, spot!.Value);
        foreach (var name in names) Assert.True(h.T.Logged(LogType.Log, "story tap: YSA " + name));
        var first = Said();
        Assert.Equal(Reaction(h, names[0]), first);

        // the component waits its delay between taps; the next tap is answered again
        h.T.Steps(120, 1.0 / 30);
        bubble.talk!.text = "";
        Tap(h, spot.Value);
        Assert.Equal(Reaction(h, names[0]), Said());
        Assert.Equal([], h.LogErrors());
    }

    private static string Reaction(DemoHarness h, string drawable) =>
        (string)h.Eval($"(function() local en = {{ Head = 'Hey, that tickles!', HairFront = \"Don't mess up my fringe!\", HairBack = 'I just brushed it...', Eyes = 'Blink, blink.', Mouth = 'Mm?', Body = 'What is it?', ArmR = 'Hi there!' }} return en['{drawable}'] or '?' end)()")!;

    private static void Tap(DemoHarness h, Vector2 at)
    {
        h.Input.PressAt(at);
        h.T.Step(1.0 / 30);
        h.Input.Release();
        h.T.Step(1.0 / 30);
    }
}
