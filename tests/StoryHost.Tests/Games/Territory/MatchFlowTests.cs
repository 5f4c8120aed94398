/*
 * Plays whole matches through a MatchRig: the start button runs a countdown, which enables the
 * controller and balls, and the match then ends by the clock, by a ball reaching the cutter or by
 * all balls being removed. Countdown and clock run on workers that follow the engine's frame time,
 * so tests move them on by stepping the engine. The remaining tests cover the end panel's figures,
 * the stopping of workers and the popup.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Games.Territory;

public class MatchFlowTests : IDisposable
{
    private readonly TestEngine _t = new();

    /// <summary>
    /// Runs after each test. The workers are stopped while the engine they are paced by still
    /// exists, and one that does not stop within two seconds fails the test. Tweens are cleared so
    /// that none carries over into the next test.
    /// </summary>
    public void Dispose()
    {
        Assert.True(MatchWorkerPacer.Of(_t.Engine).StopAll(TimeSpan.FromSeconds(2)));
        Tweens.Clear();
        _t.Dispose();
    }

    /// <summary>
    /// Far beyond the 102 units at which a ball ends the match, since the cutter starts at (0,
    /// -544).
    /// </summary>
    private static readonly Vector2 _farBall = new(300, 400);

    [Fact]
    public void Countdown_shows_three_two_one_a_second_apart_and_releases_the_match_at_one()
    {
        var rig = new MatchRig(_t, 60, _farBall);
        Assert.False(rig.Countdown.gameObject.activeSelf);
        rig.StartButton.onClick.Invoke();
        Assert.True(rig.Field.activeSelf);
        Assert.False(rig.StartButton.gameObject.activeSelf);

        var shown = new List<(string Text, double At)>();
        var released = -1.0;
        for (var f = 1; f <= 60 * 5; f++)
        {
            _t.Step(1.0 / 60);
            var at = f / 60.0;
            // Records a text only when it differs from the last one, with the time of the first
            // frame that showed it.
            if (rig.Countdown.gameObject.activeSelf && (shown.Count == 0 || shown[^1].Text != rig.Countdown.text))
                shown.Add((rig.Countdown.text, at));
            if (released < 0 && rig.Controller.enabled) released = at;
        }

        Assert.Equal(new[] { "3", "2", "1" }, shown.Select(s => s.Text));
        // The first number appears after one second, not at once. Times are compared to one
        // decimal, so a tick that lands a frame late, at 1.017, still passes.
        for (var i = 0; i < 3; i++) Assert.Equal(i + 1, shown[i].At, 1);
        Assert.Equal(3, released, 1);
        Assert.True(rig.Balls[0].enabled);
        Assert.False(rig.Countdown.gameObject.activeSelf); // faded out and hidden
    }

    /// <summary>
    /// 60s is the text standing there until the first tick. The 5-second match then shows six
    /// values from 5 to 0, so it ends about six seconds in, within the eight the loop allows.
    /// </summary>
    [Fact]
    public void Match_clock_shows_its_start_value_then_counts_down_a_second_at_a_time()
    {
        var rig = new MatchRig(_t, 5, _farBall).Begin();
        var seen = new List<string>();
        for (var f = 0; f < 60 * 8 && !rig.Controller.Ended; f++)
        {
            _t.Step(1.0 / 60);
            if (seen.Count == 0 || seen[^1] != rig.Clock.text) seen.Add(rig.Clock.text);
        }
        Assert.Equal(new[] { "60s", "5s", "4s", "3s", "2s", "1s", "0s" }, seen);
        Assert.True(rig.Controller.Ended);
        Assert.Equal("5s", rig.TimeLost.text);
        Assert.Equal(0, rig.Bar.sizeDelta.x);
        Assert.Equal(20, rig.Bar.sizeDelta.y);
    }

    /// <summary>
    /// The ways a test case brings the match to its end. A ball exactly 102 from the cutter ends
    /// it; one at 102.01 does not.
    /// </summary>
    public enum Ending { AllRemoved, ClockOut, BallAtReach, BallJustOutOfReach, InactiveBallAtReach, AllRemovedAsClockEnds, TwoBallsAtReach }

    // A 3-second match; the clock shows 60 for its first second, then 3, 2, 1, 0.
    [Theory]
    [InlineData(Ending.AllRemoved, 2.5, "2", "1s", "14")]          // 10 + 1 per claimed ball (here 2) + 2 at the end
    [InlineData(Ending.ClockOut, 0, "0", "3s", "10")]
    [InlineData(Ending.AllRemoved, 0, "2", "0s", "14")]            // before the first tick the clock holds 60: nothing used, not -57
    [InlineData(Ending.BallAtReach, 0, "0", "0s", "10")]           // the same for a ball at the cutter (not 40 - 60)
    [InlineData(Ending.BallAtReach, 2.5, "0", "1s", "10")]
    [InlineData(Ending.BallJustOutOfReach, 0, "0", "3s", "10")]    // the clock ends it instead
    [InlineData(Ending.InactiveBallAtReach, 0, "1", "3s", "12")]
    [InlineData(Ending.AllRemovedAsClockEnds, 0, "2", "3s", "14")] // one ending, one award
    [InlineData(Ending.TwoBallsAtReach, 1.5, "0", "0s", "10")]     // one ending
    public void Endings(Ending ending, double after, string killed, string timeUsed, string award)
    {
        var rig = new MatchRig(_t, 3, _farBall, new Vector2(-300, 400));
        var ends = 0;
        rig.Controller.MatchEnded += _ => ends++;
        rig.Begin();
        // Balls at rest stay at the distance they are placed at; moving ones could drift into or
        // out of reach.
        foreach (var b in rig.Balls) b.speed = 0;
        // After 2.5 seconds the clock has gone from 60 to 3 to 2, so the time used is 3 - 2 = 1.
        // After 1.5 seconds it shows 3 and the time used is 0.
        rig.StepSeconds(after);

        switch (ending)
        {
            case Ending.AllRemoved: Remove(rig, 2); break;
            case Ending.BallAtReach: Place(rig, 0, 102); break;
            case Ending.BallJustOutOfReach: Place(rig, 0, 102.01f); break;
            // Ball 0 is well within reach but inactive, so it must not end the match, and the
            // clock does. The award is 10, plus 1 for the claim, plus 1 at the end.
            case Ending.InactiveBallAtReach: Place(rig, 0, 50); Remove(rig, 1); break;
            case Ending.TwoBallsAtReach: Place(rig, 0, 60); Place(rig, 1, 80); break;
            case Ending.AllRemovedAsClockEnds:
                while (rig.Clock.text != "1s") rig.T.Step();
                // No step here, so the removed balls and the clock's zero are both first seen in
                // the same frame.
                Remove(rig, 2, thenStep: false);
                rig.Controller.timenum = 0; // as the parked clock worker would write it this frame
                break;
        }
        rig.RunToEnd();

        Assert.True(rig.EndPanel.activeSelf);
        // Counted through the event, because a second ending could leave the same figures on the
        // panel.
        Assert.Equal(1, ends);
        Assert.Equal(killed, rig.Killed.text);
        Assert.Equal(timeUsed, rig.TimeLost.text);
        Assert.Equal(award, rig.Award.text);
        Assert.False(rig.Controller.enabled);
        Assert.All(rig.Balls, b => Assert.False(b.enabled));
    }

    // As a claim does: the ball goes, the count follows, one energy per ball.
    private static void Remove(MatchRig rig, int count, bool thenStep = true)
    {
        for (var i = 0; i < count; i++)
        {
            rig.Balls[i].gameObject.SetActive(false);
            // Counted afresh from the inactive balls rather than added up, so it agrees with the
            // scene after each removal.
            rig.Controller.KillBall = rig.Controller.ballList.Count(b => !b.activeSelf);
            rig.Controller.energynum += 1;
        }
        if (thenStep) rig.T.Step();
    }

    /// <summary>
    /// The offset is along y alone, so the distance to the cutter is exactly the number passed.
    /// </summary>
    private static void Place(MatchRig rig, int ball, float distance) =>
        rig.Balls[ball].transform.localPosition = rig.Cutter.localPosition + new Vector3(0, distance, 0);

    /// <summary>
    /// The ball starts 100 units above the cutter, within reach, so the match ends by contact. The
    /// upward swipe given afterwards would move a cutter that was still running.
    /// </summary>
    [Fact]
    public void After_the_end_the_cutter_and_balls_stand_still()
    {
        var rig = new MatchRig(_t, 3, new Vector2(0, -444)).Begin();
        rig.RunToEnd();
        var ball = rig.Balls[0].transform.localPosition;
        rig.Controller.StarPosi = Vector2.zero;
        rig.Controller.EndPosi = Vector2.up;
        rig.Controller.change();
        rig.StepSeconds(1);
        Assert.Equal(new Vector3(0, -544, 0), rig.Cutter.localPosition);
        Assert.Equal(ball, rig.Balls[0].transform.localPosition);
    }

    [Fact]
    public void Ok_removes_the_game_and_no_worker_outlives_it()
    {
        var rig = new MatchRig(_t, 60, _farBall).Begin();
        var countdown = Assert.Single(rig.Start.CountdownWorkers);
        // Both workers are fetched before the end, while the objects that hold them still exist.
        var clock = rig.Controller.ClockWorker!;
        Assert.True(clock.IsAlive);
        rig.Controller.dragTarget!.localPosition = _farBall; // a ball ends it at once
        rig.RunToEnd();
        _t.Step(); // the end panel starts and wires its button

        rig.OkButton.onClick.Invoke();
        _t.Step();

        Assert.True(rig.Root == null);
        Assert.False(clock.IsAlive);      // OnDestroy stopped and joined it: it was still counting
        Assert.False(countdown.IsAlive);
        Assert.Equal(0, MatchWorkerPacer.Of(_t.Engine).Running);
    }

    /// <summary>
    /// At 1.5 seconds the countdown has shown its 3 and is waiting for the next tick, so the worker
    /// has to be stopped in the middle of a wait.
    /// </summary>
    [Fact]
    public void Destroying_during_the_countdown_stops_its_worker()
    {
        var rig = new MatchRig(_t, 60, _farBall);
        rig.StartButton.onClick.Invoke();
        rig.StepSeconds(1.5);
        var countdown = rig.Start.CountdownWorkers[0];
        Assert.True(countdown.IsAlive);

        Object.Destroy(rig.Root);
        _t.Step();

        Assert.False(countdown.IsAlive);
        Assert.True(countdown.Stop(TimeSpan.Zero)); // stopping again is harmless
    }

    /// <summary>
    /// Frames of 0.25 reach the first second exactly on the fourth. The later frames add up to 1.4
    /// seconds at most, enough for one more tick but not two, even though the long one is cut.
    /// </summary>
    [Fact]
    public void Workers_wake_on_the_frame_their_second_is_reached_whatever_the_frame_length()
    {
        var rig = new MatchRig(_t, 60, _farBall);
        rig.StartButton.onClick.Invoke();
        _t.Steps(3, 0.25);
        Assert.False(rig.Countdown.gameObject.activeSelf);
        _t.Step(0.25); // 1 s, reached in single-precision frame times
        Assert.Equal("3", rig.Countdown.text);
        _t.Steps(4, 0.1);
        _t.Step(0.7);  // a long frame, cut to the engine's longest
        _t.Step(0.3);
        Assert.Equal("2", rig.Countdown.text);
    }

    /// <summary>
    /// The popup needs no running match. It opens from scale zero to full size within half a
    /// second, and closing hides both objects once the shrink has ended.
    /// </summary>
    [Fact]
    public void Popup_opens_and_closes_on_the_panel_buttons()
    {
        var rig = new MatchRig(_t, 60, _farBall);
        var pop = new GameObject("pop");
        var dim = new GameObject("dim");
        pop.SetActive(false);
        dim.SetActive(false);
        rig.Start.pop = pop;
        rig.Start.backmask = dim;

        rig.Start.OnreturnClick();
        Assert.True(pop.activeSelf && dim.activeSelf);
        Assert.Equal(Vector3.zero, pop.transform.localScale);
        rig.StepSeconds(0.5);
        Assert.Equal(Vector3.one, pop.transform.localScale);

        rig.Start.OnclosepopClick();
        rig.StepSeconds(0.2);
        Assert.True(dim.activeSelf); // the backdrop goes only when the shrink is done
        rig.StepSeconds(0.3);
        Assert.False(pop.activeSelf);
        Assert.False(dim.activeSelf);
    }
}
