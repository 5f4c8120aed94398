/*
 * Checks the order in which the engine calls a behaviour's lifecycle methods, and how destruction,
 * exceptions, frame length and pausing affect them. Recorder notes each call in a static journal
 * as "label.method", and its delegates let a scenario act from inside a callback.
 * CallsArriveInEngineOrder runs one scenario at a time and compares the journal with the expected
 * list. Because the journal is static, each test that reads it first puts a new list in place.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;

namespace StoryHost.Tests.Platform.Core;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so every
    /// scenario starts with a fresh engine.
    /// </summary>
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>Writes every lifecycle call into a shared journal.</summary>
    public class Recorder : GameBehaviour
    {
        /// <summary>
        /// One list for all recorders, so that calls on different objects appear in the order they
        /// really came.
        /// </summary>
        public static List<string> Journal = new();
        /// <summary>
        /// Can only be set once AddComponent has returned. On an active object Awake and OnEnable
        /// have run by then, so they are noted under "r" whatever the label becomes.
        /// </summary>
        public string label = "r";
        /// <summary>
        /// Each hook runs after its own call has been noted, so whatever it sets off appears later
        /// in the journal.
        /// </summary>
        public Action<Recorder>? onUpdate, onAwake, onDisable, onDestroy;
        private void Note(string what) => Journal.Add($"{label}.{what}");
        protected internal override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() { Note("OnDisable"); onDisable?.Invoke(this); }
        protected internal override void OnDestroy() { Note("OnDestroy"); onDestroy?.Invoke(this); }
    }

    /// <summary>
    /// Each row holds a name, a scenario and the journal it must leave. A "--" entry is written by
    /// the scenario itself to separate what happened before a change from what happened after it.
    /// </summary>
    public static TheoryData<string, Action<TestEngine>, string[]> Cases => new()
    {
        {
            "created active", t =>
            {
                new GameObject("a").AddComponent<Recorder>();
                t.Step(0.01);
            },
            new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }
        },
        {
            "created inactive, activated later", t =>
            {
                var go = new GameObject("a");
                go.SetActive(false);
                go.AddComponent<Recorder>();
                t.Step(0.01);
                // The marker is expected as the first entry, which proves that neither adding the
                // part to an inactive object nor the step called anything.
                Recorder.Journal.Add("--");
                go.SetActive(true);
                t.Step(0.01);
            },
            new[] { "--", "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }
        },
        {
            "disabled before first frame, enabled later", t =>
            {
                var r = new GameObject("a").AddComponent<Recorder>();
                // Awake and OnEnable have already run inside AddComponent, so this adds only
                // OnDisable. Start is still owed and comes in the first step after the part is
                // enabled again, while Awake is not repeated.
                r.enabled = false;
                t.Step(0.01);
                Recorder.Journal.Add("--");
                r.enabled = true;
                t.Step(0.01);
            },
            new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "--", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }
        },
        {
            "destroyed mid-frame gets nothing after OnDestroy", t =>
            {
                var a = new GameObject("a").AddComponent<Recorder>();
                t.Step(0.01);
                Recorder.Journal.Clear();
                // Destroy is called in the middle of Update. The same frame then gives no
                // LateUpdate, only OnDisable and OnDestroy, and the second step shows that nothing
                // follows.
                a.onUpdate = self => Object.Destroy(self.gameObject);
                t.Step(0.01);
                t.Step(0.01);
            },
            new[] { "r.Update", "r.OnDisable", "r.OnDestroy" }
        },
        {
            "added during Update starts next frame", t =>
            {
                var a = new GameObject("a").AddComponent<Recorder>();
                a.label = "a";
                t.Step(0.01);
                Recorder.Journal.Clear();
                a.onUpdate = self =>
                {
                    // Without this the hook would add another part in every later frame.
                    self.onUpdate = null;
                    // The new part wakes at once, inside the Update of a, but takes no part in the
                    // rest of this frame. In the next one its Start comes before the Update of
                    // either part.
                    self.gameObject.AddComponent<Recorder>().label = "b";
                };
                t.Step(0.01);
                Recorder.Journal.Add("--");
                t.Step(0.01);
            },
            new[] { "a.Update", "r.Awake", "r.OnEnable", "a.LateUpdate", "--", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }
        },
        {
            "a child's Awake hides the parent: its sibling does not wake", t =>
            {
                var parent = new GameObject("p");
                // The parent is inactive while the tree is built, so both children wait for the
                // single activation below.
                parent.SetActive(false);
                var first = new GameObject("first");
                first.transform.SetParent(parent.transform, false);
                var hider = first.AddComponent<Recorder>();
                hider.label = "a";
                // Runs while the activation is still passing through the children. The engine has
                // to look at the state again after each callback: here a gets no OnEnable and b
                // does not even wake.
                hider.onAwake = _ => parent.SetActive(false);
                var second = new GameObject("second");
                second.transform.SetParent(parent.transform, false);
                second.AddComponent<Recorder>().label = "b";
                parent.SetActive(true);
                t.Step(0.01);
            },
            new[] { "a.Awake" }
        },
        {
            "a child's OnDisable shows the parent again: its sibling keeps running", t =>
            {
                var parent = new GameObject("p");
                var first = new GameObject("first");
                first.transform.SetParent(parent.transform, false);
                var keeper = first.AddComponent<Recorder>();
                keeper.label = "a";
                var second = new GameObject("second");
                second.transform.SetParent(parent.transform, false);
                second.AddComponent<Recorder>().label = "b";
                t.Step(0.01);
                Recorder.Journal.Clear();
                // Shows the parent again before the deactivation has reached the second child. So
                // a is disabled and enabled again, while b notices nothing and gets its Update as
                // usual.
                keeper.onDisable = self => { self.onDisable = null; parent.SetActive(true); };
                parent.SetActive(false);
                t.Step(0.01);
            },
            new[] { "a.OnDisable", "a.OnEnable", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }
        },
        {
            "a part added by OnDestroy goes with its object", t =>
            {
                var a = new GameObject("a").AddComponent<Recorder>();
                a.label = "a";
                // Adds a part to an object that is already being destroyed. It still gets the full
                // sequence, with Awake and OnEnable noted as "r" and OnDisable and OnDestroy as
                // "late", so no awakened part is left without its teardown.
                a.onDestroy = self => self.gameObject.AddComponent<Recorder>().label = "late";
                t.Step(0.01);
                Recorder.Journal.Clear();
                Object.Destroy(a.gameObject);
                t.Step(0.01);
                t.Step(0.01);
            },
            new[] { "a.OnDisable", "a.OnDestroy", "r.Awake", "r.OnEnable", "late.OnDisable", "late.OnDestroy" }
        },
        {
            "parent deactivated disables children", t =>
            {
                var parent = new GameObject("p");
                var child = new GameObject("c");
                child.transform.SetParent(parent.transform, false);
                child.AddComponent<Recorder>();
                t.Step(0.01);
                Recorder.Journal.Clear();
                parent.SetActive(false);
                t.Step(0.01);
            },
            new[] { "r.OnDisable" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CallsArriveInEngineOrder(string name, Action<TestEngine> scenario, string[] expected)
    {
        Recorder.Journal = new List<string>();
        scenario(_t);
        var calls = Recorder.Journal.Where(j => !j.EndsWith("FixedUpdate")).ToList(); // fixed steps have their own test
        // Compares by hand instead of with Assert.Equal, so that a failure names the scenario and
        // prints the whole journal.
        Assert.True(expected.SequenceEqual(calls), $"{name}: got {string.Join(", ", calls)}");
    }

    /// <summary>
    /// A fixed step lasts 0.02 seconds, so a first frame of 0.1 holds five, and one of 0.05 holds
    /// two with 0.01 left over.
    /// </summary>
    [Theory]
    [InlineData(0.1, 5)]
    [InlineData(0.01, 0)]   // 10 ms frames: one step every second frame
    [InlineData(0.05, 2)]
    public void FixedUpdateCountFollowsSteppedTime(double frame, int expectedInFirstFrame)
    {
        Recorder.Journal = new List<string>();
        new GameObject("a").AddComponent<Recorder>();
        _t.Step(frame);
        Assert.Equal(expectedInFirstFrame, Recorder.Journal.Count(j => j.EndsWith("FixedUpdate")));
        Recorder.Journal.Clear();
        for (var i = 0; i < 100; i++) _t.Step(frame);
        // The time left over must carry into the next frame. For frames of 0.05 the hundred frames
        // make 250 steps, but dropping the rest each time would make only 200. The margin of one
        // covers what the first frame left and rounding.
        Assert.InRange(Recorder.Journal.Count(j => j.EndsWith("FixedUpdate")), (int)(100 * frame / 0.02) - 1, (int)(100 * frame / 0.02) + 1);
    }

    [Fact]
    public void ExceptionInUpdateIsLoggedAndOthersStillRun()
    {
        Recorder.Journal = new List<string>();
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.label = "bad";
        // This object was created first and so is updated first, which means the exception comes
        // before the good one has had its turn.
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("good").AddComponent<Recorder>().label = "good";
        _t.Step(0.01);
        Assert.Contains("good.Update", Recorder.Journal);
        Assert.True(_t.Logged(LogType.Exception, "boom"));
    }

    [Fact]
    public void DestroyedObjectComparesEqualToNull()
    {
        var go = new GameObject("x");
        var c = go.AddComponent<Recorder>();
        Object.Destroy(go);
        Assert.True(go);              // still there until the frame ends
        _t.Step(0.01);
        // The variable still holds a reference. The comparison is true because the engine's own
        // equality treats a destroyed object as null, and the same goes for its parts.
        Assert.True(go == null);
        Assert.True(c == null);
        Assert.Null(GameObject.Find("x"));
    }

    [Fact]
    public void PausedGameRunsNothingAndItsTimeStandsStill()
    {
        Recorder.Journal = new List<string>();
        new GameObject("a").AddComponent<Recorder>();
        _t.Step(0.1);
        var before = Time.time;
        _t.Engine.SetPaused(true);
        // Cleared after the pause has been set, so only calls made by the paused steps count.
        Recorder.Journal.Clear();
        _t.Steps(10, 0.1);
        Assert.Empty(Recorder.Journal);
        Assert.Equal(before, Time.time);
        _t.Engine.SetPaused(false);
        _t.Step(0.1);
        Assert.Contains("r.Update", Recorder.Journal);
        // One second of steps went by during the pause. Had it been counted, the time would be 1.1
        // ahead here instead of 0.1. Three decimals leave room for float rounding.
        Assert.Equal(before + 0.1f, Time.time, 3);
    }
}
