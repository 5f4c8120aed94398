/*
 * Builds the start panel, field and end panel of a match and keeps the parts the tests press, move
 * or read. The constructor leaves the field hidden and the controller and balls disabled, then
 * steps one frame so the start panel is ready. Begin presses the button and runs the countdown,
 * after which tests pass time with StepSeconds or RunToEnd. The rig uses the caller's engine and
 * does not dispose it.
 */
using StoryHost.Games.Little;
using StoryHost.Games.Territory;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Games.Territory;

/// <summary>A whole territory game built in code: start panel, field with balls, end panel, as the prefab wires it.</summary>
internal sealed class MatchRig
{
    public readonly TestEngine T;
    public readonly GameObject Root;
    public readonly startGame Start;
    public readonly mash Controller;
    public readonly GameObject Field;
    public readonly GameObject EndPanel;
    public readonly endGame End;
    public readonly Text Countdown, Clock, Energy, Killed, TimeLost, Award;
    public readonly RectTransform Bar;
    public readonly List<BoxMove> Balls = new();
    public readonly RectTransform Cutter;
    public readonly Button StartButton, OkButton;

    /// <summary>
    /// Positions are local to the ball list, and Balls keeps their order. With no positions the
    /// match has no balls.
    /// </summary>
    public MatchRig(TestEngine t, int times = 60, params Vector2[] balls)
    {
        T = t;
        Root = Ui("game", null);
        Field = Ui("field", Root.transform);
        // Hidden before the controller is added, and the controller is disabled too: the start
        // button shows the field, and the end of the countdown enables the controller.
        Field.SetActive(false);
        Controller = Field.AddComponent<mash>();
        Controller.enabled = false;
        Controller.times = times;
        Cutter = (RectTransform)Ui("cutter", Field.transform).transform;
        // Reach distances in the tests are measured from this point.
        Cutter.localPosition = new Vector3(0, -544, 0);
        var ballList = Ui("balls", Field.transform);
        foreach (var p in balls)
        {
            var b = Ui("ball", ballList.transform);
            b.transform.localPosition = p;
            var move = b.AddComponent<BoxMove>();
            move.enabled = false;
            move.mashGame = Controller;
            Balls.Add(move);
        }
        Controller.ballList = Balls.Select(b => b.gameObject).ToArray();
        Controller.dragTarget = Cutter;
        Controller.DrawLineList = Ui("lines", Field.transform);
        Controller.MaskParent = Ui("masks", Field.transform);
        Controller.Timer = Label("clock", Root);
        Controller.energyText = Label("energy", Root);
        Bar = Ui("bar", Root.transform).GetComponent<RectTransform>()!;
        // The full width, which the controller shrinks as the clock runs.
        Bar.sizeDelta = new Vector2(600, 20);
        Controller.timeslider = Bar;

        EndPanel = Ui("end", Root.transform);
        EndPanel.SetActive(false);
        End = EndPanel.AddComponent<endGame>();
        End.gamePrefab = Root;
        // The button takes its name from endGame's own constant, so that a rename there carries
        // over to the rig.
        OkButton = Ui(endGame.OkButtonName, EndPanel.transform).AddComponent<Button>();
        Controller.endpanel = EndPanel;
        Controller.killballs = Killed = Label("killed", EndPanel);
        Controller.timeloss = TimeLost = Label("timeloss", EndPanel);
        Controller.energyaward = Award = Label("award", EndPanel);
        Clock = Controller.Timer;
        Energy = Controller.energyText;

        var panel = Ui("start", Root.transform);
        Start = panel.AddComponent<startGame>();
        panel.AddComponent<LittleGameDoTween>();
        StartButton = Ui(startGame.StartButtonName, panel.transform).AddComponent<Button>();
        Start.player = Field;
        Start.balllist = ballList;
        Start.gamepanel = Field;
        Start.back = panel;
        Start.timer = Countdown = Label("countdown", panel);
        Controller.startGame = Start;
        // Without this frame the start button would not be wired when Begin presses it. The end
        // panel is inactive, so it starts only on a frame after the match has shown it.
        t.Step(); // panels start
    }

    private static GameObject Ui(string name, Transform? parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        // Passing false keeps the child's local position instead of its world position.
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    private static Text Label(string name, GameObject parent) => Ui(name, parent.transform).AddComponent<Text>();

    /// <summary>Presses start and steps past the countdown until the match runs.</summary>
    public MatchRig Begin()
    {
        StartButton.onClick.Invoke();
        // Release comes at 3 s; the extra 0.05 is a margin of three frames, so the match has
        // already run briefly on return.
        StepSeconds(3.05);
        return this;
    }

    public void StepSeconds(double seconds, double frame = 1.0 / 60)
    {
        // Rounded, not truncated, because a quotient such as 89.999… must still give 90 frames.
        // Zero seconds steps no frame.
        var frames = (int)Math.Round(seconds / frame);
        T.Steps(frames, frame);
    }

    /// <summary>Steps until the match ends or <paramref name="maxSeconds"/> pass; the seconds taken.</summary>
    public double RunToEnd(double maxSeconds = 120, double frame = 1.0 / 60)
    {
        var t = 0.0;
        // Gives 0 without stepping if the match has already ended. On reaching the limit it
        // returns with Ended still false, so callers check the outcome themselves.
        while (!Controller.Ended && t < maxSeconds)
        {
            T.Step(frame);
            t += frame;
        }
        return t;
    }
}
