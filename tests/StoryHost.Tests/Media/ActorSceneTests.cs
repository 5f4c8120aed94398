/*
 * Drives three scene behaviours on a stepped test engine: swapping the actor's model, reporting
 * taps on a model's drawables, and the speech bubble's fades. The constructor builds model prefabs
 * and puts them in a table that the resource harness loads from, then creates the holder under
 * test. Time moves only through the engine's steps, so the tests place their checks just before or
 * after a delay by choosing step counts.
 */
using StoryHost.Media.Characters;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Media.Animation;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI.Factory;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Media;

/// <summary>The actor holder's model swap, the tap reports on a model and the speech bubble.</summary>
public class ActorSceneTests : IDisposable
{
    private readonly ResourceHarness _h = new();
    private readonly CharacterRig _rig;
    /// <summary>
    /// The loader reads this table at call time, so it can be filled after the harness is created.
    /// A path that is not in it loads as null.
    /// </summary>
    private readonly Dictionary<string, GameObject> _assets = new();
    private readonly ActorSceneCtr _holder;

    public ActorSceneTests()
    {
        _h.Create((path, _) => _assets.GetValueOrDefault(path));
        _rig = new CharacterRig(_h.Engine);
        // Prefabs that are ready to copy but do not run themselves.
        var shelf = new GameObject("shelf");
        // The shelf must be inactive before the prefabs go under it. Each prefab can then be
        // switched on itself and still not run, while a copy placed under an active parent runs at
        // once.
        shelf.SetActive(false);
        foreach (var name in new[] { "XNB", "XTB", "MSA", "GTA", "ZZZ" })
        {
            var prefab = _rig.Model(name);
            prefab.AddComponent<Live2DModel>();
            // Each model gets all three possible first states, so the state found after a swap
            // shows a choice and not merely the one that existed.
            var states = CharacterRig.Codes.Select(c => "M_" + c).Append(name + "_1").Append(name + "_8").Append(name + "_9001");
            // Clips last one second, so normalized time equals the seconds played.
            prefab.GetComponent<Animator>()!.runtimeAnimatorController = new AnimatorController(name,
                states.Select(s => new AnimatorState(s, new AnimationClip { length = 1 })), [], new Dictionary<string, int>());
            prefab.transform.SetParent(shelf.transform);
            prefab.SetActive(true);
            _assets["Models/" + name] = prefab;
        }
        _assets["Models/text"] = null!;
        var holder = new GameObject("Actors");
        // A holder scale other than 1 makes a kept world size visible: a model of size 1 gets a
        // local scale of 1 / 2 = 0.5.
        holder.transform.localScale = new Vector3(2, 2, 1);
        _holder = holder.AddComponent<ActorSceneCtr>();
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    private string State(GameObject model) => model.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;

    [Theory]
    [InlineData("XNB", -0.03f, -0.2f, 0.9f, "XNB_1")]
    [InlineData("XTB", -0.04f, 0f, 0.5f, "XTB_9001")] // scale kept: the holder's 2 undone by keeping the world size
    [InlineData("MSA", -0.1f, 0f, 1f, "MSA_8")]
    [InlineData("GTA", 0f, 0f, 0.9f, "GTA_9001")]
    [InlineData("ZZZ", 0f, 0f, 1f, "ZZZ_1")]
    public void ASwappedInModelIsPlacedByItsNameAndStartsItsFirstState(string name, float x, float y, float scaleX, string state)
    {
        _holder.ChaneModel("Models/" + name);
        var model = _holder.defObj!;
        Assert.Equal(name, model.name);
        Assert.Same(_holder.transform, model.transform.parent);
        Assert.Equal(new Vector3(x, y, 0), model.transform.localPosition);
        Assert.Equal(scaleX, model.transform.localScale.x, 3);
        Assert.Equal(state, State(model));
    }

    [Fact]
    public void TheReplacedModelVanishesAtOnceAndIsDestroyedHalfASecondLater()
    {
        _holder.ChaneModel("Models/XNB");
        var first = _holder.defObj!;
        _h.Engine.Steps(6, 0.1);
        _holder.ChaneModel("Models/MSA");
        Assert.False(first.transform.Find("Drawables")!.gameObject.activeSelf);
        Assert.Equal("MSA", _holder.defObj!.name);
        // Five steps make 0.45 seconds, just short of the half second; the two after the check
        // bring it to 0.63.
        _h.Engine.Steps(5, 0.09);
        Assert.True(first);
        _h.Engine.Steps(2, 0.09);
        // The variable still holds a reference; the object converts to false because it has been
        // destroyed.
        Assert.False(first);
    }

    [Fact]
    public void TheModelShownAlreadyIsShownAgainWithoutRestartingItsMotion()
    {
        _holder.ChaneModel("Models/XNB");
        var model = _holder.defObj!;
        _holder.playAnimition("M_3");
        // Ten steps of 0.05 play half of the one-second clip. The check for 0.5 at the end would
        // find 0 if the motion had been restarted.
        _h.Engine.Steps(10, 0.05);
        // Hidden by hand, so that finding the drawables active later proves the call showed them.
        model.transform.Find("Drawables")!.gameObject.SetActive(false);

        _holder.ChaneModel("Models/XNB", true);
        Assert.Same(model, _holder.defObj);
        Assert.True(model.transform.Find("Drawables")!.gameObject.activeSelf);
        Assert.Equal("M_3", State(model));
        Assert.Equal(0.5f, model.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void AnUnknownPathDoesNothingAndAModelWithoutDrawablesFailsTheSwap()
    {
        _holder.ChaneModel("Models/none");
        Assert.Null(_holder.defObj);
        // This object has no "Drawables" child, so the swap throws when it comes to hide the model
        // being replaced.
        _holder.defObj = new GameObject("plain");
        Assert.Throws<NullReferenceException>(() => _holder.ChaneModel("Models/XNB"));
    }

    [Fact]
    public void TapsReportEachDrawableHitNoMoreOftenThanTheClickDelay()
    {
        var model = _rig.Model();
        model.SetActive(true);
        var reporter = new GameObject("taps").AddComponent<RaycastHitDisplay>();
        _rig.Tap(0, 0.5f); // before InitModel: ignored
        var names = new List<string>();
        reporter.InitModel(model, () => names.Add(reporter.curResultName));

        _rig.Tap(0, 0.5f); // within three seconds of creation
        Assert.Empty(names);
        // Sixty steps make three seconds, which ends the wait after creation. The tap then hits
        // two overlapping drawables, and the callback runs once for each with its name already
        // set.
        _h.Engine.Steps(60, 0.05);
        _rig.Tap(0, 0.5f);
        Assert.Equal(["Face", "Body"], names);
        _h.Engine.Steps(20, 0.05);
        _rig.Tap(0, -0.5f); // a second later: ignored, and the count goes on
        Assert.Equal(2, names.Count);
        // With the second before, three seconds have passed since the last accepted tap. This tap
        // counts only because the ignored one did not restart the wait.
        _h.Engine.Steps(40, 0.05);
        _rig.Tap(0, -0.5f);
        Assert.Equal(["Face", "Body", "Body"], names);
    }

    [Fact]
    public void TheSpeechBubbleClearsEveryTweenFadesInWaitsAndFadesOut()
    {
        var other = new GameObject("other");
        var otherDone = false;
        // This unrelated tween would finish after half a second, well within the steps below. That
        // it never completes shows that the click cleared it.
        other.transform.TweenMoveX(5, 0.5f).OnComplete(() => otherDone = true);
        var canvas = UIFactory.CreateCanvas("ui");
        var bubble = UIFactory.CreateImage(canvas.transform, "bubble", new Vector2(300, 100));
        var npc = bubble.gameObject.AddComponent<OnClickNPC>();
        npc.nodeImage = bubble;
        npc.talk = UIFactory.CreateText(bubble.transform, "talk", "", 30, new Vector2(280, 80));
        npc.fadeSpeed = 0.5f;
        npc.delay = 1;
        bubble.gameObject.SetActive(false);

        _h.Engine.Step(0.1);
        npc.OnNpcClick("hello");
        Assert.True(bubble.gameObject.activeSelf);
        Assert.Equal(("hello", 0f), (npc.talk.text, bubble.color.a));
        // 0.25 seconds is half of the 0.5 second fade, hence an alpha near 0.5. Six more steps
        // reach 0.55 and complete it.
        _h.Engine.Steps(5, 0.05);
        Assert.Equal(0.5f, bubble.color.a, 1);
        _h.Engine.Steps(6, 0.05);
        Assert.Equal(Color.white, bubble.color);
        Assert.Equal(Color.black, npc.talk.color);
        // Now 1.45 seconds after the click: the fade-out is due at 0.5 + 1 = 1.5, so the bubble is
        // still opaque.
        _h.Engine.Steps(18, 0.05); // the delay
        Assert.Equal(1, bubble.color.a, 1);
        // Reaches 2.15 seconds, past the end of the fade-out at about 2.0, when the bubble is
        // switched off.
        _h.Engine.Steps(14, 0.05);
        Assert.False(bubble.gameObject.activeSelf);
        Assert.False(otherDone);
    }
}
