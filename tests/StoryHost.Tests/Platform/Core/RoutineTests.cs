/*
 * Checks how coroutines and calls scheduled by name advance with the engine's frames. Record is
 * the common probe: it yields the given values in turn and logs each resumption with the type it
 * waited on and the frame number. Tests start it on a Host, step the engine, and read from the log
 * when the routine moved and how far it got.
 */
using System.Collections;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Routines;

namespace StoryHost.Tests.Platform.Core;

public class RoutineTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    public class Host : GameBehaviour
    {
        public int Invoked;
        public void Ping() => Invoked++;
    }

    /// <summary>
    /// An iterator runs nothing until it is first advanced, so "begin" in the log proves that the
    /// routine was really started.
    /// </summary>
    private static IEnumerator Record(List<string> log, params object?[] yields)
    {
        log.Add("begin");
        foreach (var y in yields)
        {
            yield return y;
            log.Add($"after {y?.GetType().Name ?? "null"} @{Time.frameCount}");
        }
        log.Add("end");
    }

    [Fact]
    public void FirstStepRunsAtOnceThenEachFrame()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, null, null));
        Assert.Equal(new[] { "begin" }, log);
        _t.Step();
        _t.Step();
        // The frame count is still 0 during the first step. Each null waits for one step, and the
        // last resumption runs straight on to "end".
        Assert.Equal(new[] { "begin", "after null @0", "after null @1", "end" }, log);
    }

    [Fact]
    public void WaitForSecondsUsesScaledGameTimeAndRealtimeIgnoresScale()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        Time.timeScale = 0.5f;
        host.StartCoroutine(Record(log, new WaitForSeconds(1f)));
        var real = new List<string>();
        host.StartCoroutine(Record(real, new WaitForSecondsRealtime(1f)));
        _t.Steps(60, 1.0 / 60);            // one real second, half a game second
        Assert.DoesNotContain("end", log);
        Assert.Contains("end", real);
        // Together 121 frames make just over two real seconds, or one game second at half speed.
        // The extra frame leaves room for rounding.
        _t.Steps(61, 1.0 / 60);
        Assert.Contains("end", log);
    }

    [Fact]
    public void NestedRoutineAndWaitUntil()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var flag = false;
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested routine, and the outer one goes on only
            // when it has ended.
            yield return Record(log, new object?[] { null });
            yield return new WaitUntil(() => flag);
            log.Add("outer done");
        }
        host.StartCoroutine(Outer());
        _t.Steps(3);
        Assert.Equal(new[] { "begin", "after null @0", "end" }, log);
        flag = true;
        _t.Step();
        Assert.Equal("outer done", log[^1]);
    }

    [Fact]
    public void RoutinesStopWithTheirObjectAndOnRequest()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var a = new List<string>();
        var b = new List<string>();
        host.StartCoroutine(Record(a, null, null, null));
        var cb = host.StartCoroutine(Record(b, null, null, null));
        host.StopCoroutine(cb);
        _t.Step();
        Assert.Equal(new[] { "begin" }, b);
        host.gameObject.SetActive(false);
        _t.Steps(3);
        // The two entries are "begin" and the one resumption from the step before the object was
        // deactivated.
        Assert.Equal(2, a.Count);
        host.gameObject.SetActive(true);
        _t.Steps(3);
        Assert.Equal(2, a.Count); // deactivation ended it for good
        Assert.Equal(0, _t.Engine.Routines.Count);
    }

    [Fact]
    public void ADestroyedBehaviourOnALiveObjectStartsNoRoutine()
    {
        var host = new GameObject("h").AddComponent<Host>();
        // Destroys only the component, so its game object is still active when the routine is
        // requested.
        Object.Destroy(host);
        _t.Step();
        var log = new List<string>();
        // The caller gets a handle that is already done, and the iterator is not advanced at all,
        // so even "begin" is missing.
        var co = host.StartCoroutine(Record(log, null, null));
        _t.Steps(3);
        Assert.Empty(log);
        Assert.True(co.IsDone);
        Assert.Equal(0, _t.Engine.Routines.Count);
        Assert.True(_t.Logged(LogType.Error, "destroyed"));
    }

    [Fact]
    public void EndOfFrameRunsAfterLateUpdate()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, new WaitForEndOfFrame()));
        _t.Step();
        // A single step is enough, because the wait ends within that frame and not in the one
        // after.
        Assert.Equal("end", log[^1]);
    }

    [Fact]
    public void InvokeAndCancelByName()
    {
        var host = new GameObject("h").AddComponent<Host>();
        host.Invoke(nameof(Host.Ping), 0.5f);
        host.InvokeRepeating(nameof(Host.Ping), 1f, 1f);
        // 29 frames are about 0.48 seconds, just short of the single call at 0.5.
        _t.Steps(29, 1.0 / 60);
        Assert.Equal(0, host.Invoked);
        // 61 frames in all are about 1.02 seconds, past the calls at 0.5 and 1 but well before the
        // repeat at 2.
        _t.Steps(32, 1.0 / 60);
        Assert.Equal(2, host.Invoked);   // the single call and the first repeat
        host.CancelInvoke(nameof(Host.Ping));
        // Three more seconds, in which the repeats at 2, 3 and 4 would have come without the
        // cancel.
        _t.Steps(180, 1.0 / 60);
        Assert.Equal(2, host.Invoked);
        Assert.False(host.IsInvoking(nameof(Host.Ping)));
    }
}
