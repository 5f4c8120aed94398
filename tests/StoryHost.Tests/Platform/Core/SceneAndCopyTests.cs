/*
 * Exercises object copying, templates, scene changes and posted messages against a running engine.
 * Each test builds objects while the `_t` engine exists, advances it with Step or Steps, and then
 * reads what the small behaviours declared here recorded about themselves. Scene tests set
 * CodeScenes as the scene source before loading by name, and a change asked for through
 * SceneManager only shows after the next step. Posted messages likewise wait in the engine until a
 * step delivers them.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Platform.Core;

public class SceneAndCopyTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so objects and log lines of one test are not
    /// seen by the next. Static fields such as Spawner.Updates do outlive a test and have to be
    /// reset by hand.
    /// </summary>
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    public class Linker : GameBehaviour
    {
        public GameObject? other;
        public Linker? peer;
        public List<Transform> items = new();
        public Holder holder = new();
        public int number;
        /// <summary>
        /// A private field that a copy must still carry over because of its attribute; Kind is the
        /// test's way to reach it.
        /// </summary>
        [ContentField] private string _secretKind = "";
        public string Kind { get => _secretKind; set => _secretKind = value; }
        /// <summary>
        /// Excluded from copying so that it counts the wakes of one instance. The source has
        /// already woken once when it is copied, so a carried-over count would make the copy read 2
        /// where the test expects 1.
        /// </summary>
        [NonSerialized] public int awakeCount;
        protected internal override void Awake() => awakeCount++;
    }

    /// <summary>
    /// A plain object held by a component, not a component itself. A copy needs its own Holder,
    /// with the target inside it remapped too; sharing the instance would let a change to the copy
    /// reach the source.
    /// </summary>
    [Serializable]
    public class Holder { public GameObject? target; public string label = ""; }

    private sealed class CodeScenes : ISceneSource
    {
        /// <summary>
        /// The position in this list is the scene's build index: "Two" is at 1, which the scene
        /// change test asserts.
        /// </summary>
        public IReadOnlyList<string> SceneOrder => new[] { "One", "Two" };
        public bool TryBuild(string sceneName, Scene scene)
        {
            if (sceneName == "Missing") return false;
            new GameObject(sceneName + "-root").AddComponent<Linker>();
            return true;
        }
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(3, 4, 0);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.other = child; a.peer = b; a.items.Add(child.transform); a.number = 7; a.Kind = "k";
        a.holder.target = child; a.holder.label = "h";
        b.other = outside;

        var copy = Object.Instantiate(root);
        var ca = copy.GetComponent<Linker>()!;
        var cchild = copy.transform.Find("child")!.gameObject;
        var cb = cchild.GetComponent<Linker>()!;
        Assert.Equal("root(Clone)", copy.name);
        Assert.Same(cchild, ca.other);
        Assert.Same(cb, ca.peer);
        Assert.Same(cchild.transform, ca.items.Single());
        Assert.Same(cchild, ca.holder.target);
        Assert.NotSame(a.holder, ca.holder);
        Assert.Equal("h", ca.holder.label);
        // `outside` is not below `root`, so it has no counterpart in the copied tree and the
        // reference stays as it was.
        Assert.Same(outside, cb.other);
        Assert.Equal(7, ca.number);
        Assert.Equal("k", ca.Kind);
        Assert.Equal(new Vector3(3, 4, 0), cchild.transform.localPosition);
        Assert.Equal(1, ca.awakeCount);
    }

    public class Placed : GameBehaviour
    {
        /// <summary>
        /// Recorded during Awake because a position read afterwards could not tell whether the copy
        /// was placed before or after it woke.
        /// </summary>
        public Vector3 seenInAwake;
        protected internal override void Awake() => seenInAwake = transform.position;
    }

    [Fact]
    public void ACopyMadeAtAPlaceIsThereWhenItWakes()
    {
        var template = GameObject.CreateTemplate("bullet");
        template.AddComponent<Placed>();
        var parent = new GameObject("holder").transform;
        parent.position = new Vector3(100, 0, 0);

        var loose = Object.Instantiate(template, new Vector3(5, 6, 0), Quaternion.identity);
        var held = Object.Instantiate(template, new Vector3(5, 6, 0), Quaternion.identity, parent);
        Assert.Equal(new Vector3(5, 6, 0), loose.GetComponent<Placed>()!.seenInAwake);
        Assert.Equal(new Vector3(5, 6, 0), held.GetComponent<Placed>()!.seenInAwake);
        // The requested position is in world space even with a parent: 5 in the world under a
        // parent at 100 is 5 - 100 = -95 locally.
        Assert.Equal(new Vector3(-95, 6, 0), held.transform.localPosition);
    }

    [Fact]
    public void TemplatesNeverRunAndTheirCopiesDo()
    {
        var template = GameObject.CreateTemplate("prefab");
        var l = template.AddComponent<Linker>();
        _t.Step();
        Assert.Equal(0, l.awakeCount);
        Assert.Null(GameObject.Find("prefab"));
        var copy = Object.Instantiate(template);
        Assert.Equal(1, copy.GetComponent<Linker>()!.awakeCount);
        Assert.NotNull(GameObject.Find("prefab(Clone)"));
    }

    [Fact]
    public void SceneChangeKeepsSurvivingObjects()
    {
        _t.Engine.Scenes.Source = new CodeScenes();
        _t.Engine.Scenes.LoadNow("One");
        var keeper = new GameObject("Boot");
        Object.KeepAcrossScenes(keeper);
        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add(s.name);

        SceneManager.LoadScene("Two");
        Assert.NotNull(GameObject.Find("One-root"));   // the change happens at the end of the frame
        _t.Step();
        Assert.Null(GameObject.Find("One-root"));
        Assert.NotNull(GameObject.Find("Two-root"));
        Assert.Same(keeper, GameObject.Find("Boot"));
        // The handler was added after "One" had loaded, so only the second load is heard.
        Assert.Equal(new[] { "Two" }, loaded);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);

        SceneManager.LoadScene("Missing");
        _t.Step();
        Assert.True(_t.Logged(LogType.Error, "Missing"));
        Assert.NotNull(GameObject.Find("Boot"));
    }

    public class Spawner : GameBehaviour
    {
        /// <summary>
        /// Static, so it also counts updates of a spawner the test holds no reference to, namely
        /// the one created in OnDestroy.
        /// </summary>
        public static int Updates;
        public bool spawnOnDestroy;
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy()
        {
            // The new object's own flag stays false, so destroying it does not spawn another.
            if (spawnOnDestroy) new GameObject("spawned-while-leaving").AddComponent<Spawner>();
        }
    }

    [Fact]
    public void ObjectsMadeWhileASceneIsUnloadedGoWithIt()
    {
        _t.Engine.Scenes.Source = new CodeScenes();
        _t.Engine.Scenes.LoadNow("One");
        new GameObject("leaving").AddComponent<Spawner>().spawnOnDestroy = true;
        SceneManager.LoadScene("Two");
        _t.Step();
        // Reset only after the step that changes the scene, since updates before the unload are
        // legitimate; whatever is counted from here on comes from a survivor.
        Spawner.Updates = 0;
        _t.Steps(3);
        Assert.Equal(0, Spawner.Updates);
        Assert.Null(GameObject.Find("spawned-while-leaving"));
        Assert.DoesNotContain(_t.Engine.Scenes.AllObjects(true), g => g.name == "spawned-while-leaving");
    }

    [Fact]
    public void MessagesFromOtherThreadsReachNamedObjectsBetweenFrames()
    {
        var target = new GameObject("CorvaneMobile").AddComponent<Receiver>();
        var worker = new Thread(() => _t.Engine.Messages.Post("CorvaneMobile", "OnAnswer", "{\"Code\":200}"));
        worker.Start();
        // Once the thread has been joined the message is surely posted, so the empty list below
        // shows that delivery waits for a frame, not that the worker was slow.
        worker.Join();
        Assert.Empty(target.Got);
        _t.Engine.Messages.Post("Nobody", "OnAnswer", "x");
        _t.Step();
        Assert.Equal(new[] { "{\"Code\":200}" }, target.Got);
        Assert.True(_t.Logged(LogType.Warning, "Nobody"));
    }

    [Fact]
    public void AMessageWhoseTextDoesNotFitTheReceiverIsLoggedAndTheOthersStillArrive()
    {
        var target = new GameObject("Counter").AddComponent<Receiver>();
        _t.Engine.Messages.Post("Counter", "OnCount", "not a number");
        _t.Engine.Messages.Post("Counter", "OnCount", "7");
        _t.Step();
        Assert.Equal(new[] { 7 }, target.Counts);
        Assert.True(_t.Logged(LogType.Error, "OnCount"));
    }

    public class Receiver : GameBehaviour
    {
        /// <summary>
        /// The tests address OnAnswer and OnCount by name in strings, so renaming either breaks
        /// them without a compile error. OnCount takes an int, which makes the engine convert the
        /// posted text: "7" arrives as 7.
        /// </summary>
        public List<string> Got = new();
        public List<int> Counts = new();
        public void OnAnswer(string text) => Got.Add(text);
        public void OnCount(int n) => Counts.Add(n);
    }
}
