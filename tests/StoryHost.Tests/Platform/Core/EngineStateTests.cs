/*
 * Exercises the state that static calls such as Application, Random, Debug and JavaBridge reach
 * through the current engine. Constructing an engine makes it current for the running flow, and
 * stepping one makes it current again, so the tests switch between two engines by calling Step
 * before they read. Threads and tasks inherit the current engine from the flow that starts them,
 * while Unflowed runs work without any. The open log file follows the flow in the same way.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Device;
using StoryHost.Platform.Input;
using StoryHost.Tests.Platform.Assets;
using StoryHost.Tests.Services;
using PackagedResources = StoryHost.Platform.Assets.Resources;
using Random = StoryHost.Platform.Core.Random;

namespace StoryHost.Tests.Platform.Core;

/// <summary>Engines side by side: each flow sees its own engine, and what one engine is told stays with it.</summary>
public class EngineStateTests
{
    [Fact]
    public async Task EachFlowSeesItsOwnEngineAndItsWorkersSeeItToo()
    {
        var mine = new Engine(new ManualClock());
        Engine? seenOnThread = null;
        var thread = new Thread(() =>
        {
            var own = new Engine(new ManualClock());
            // The outcome leaves the thread in a captured variable, because an exception thrown on
            // a bare thread would not reach the test.
            seenOnThread = Engine.Current == own ? own : null;
        });
        thread.Start();
        thread.Join();

        Assert.NotNull(seenOnThread);
        // The thread made another engine current, but only in its own copy of the execution
        // context, so this flow still has its first one.
        Assert.Same(mine, Engine.Current);
        Assert.Same(mine, await Task.Run(() => Engine.Current));
        // Starts as true, so the test also fails if the work did not run.
        var detachedSees = true;
        Unflowed(() => detachedSees = Engine.HasCurrent);
        Assert.False(detachedSees);
    }

    [Fact]
    public void WhatOneEngineIsToldStaysWithIt()
    {
        using var a = new TestEngine();
        using var bundles = new AssetFixture();
        a.Engine.Environment = new AppEnvironment { ProductName = "a" };
        Application.targetFrameRate = 30;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Input.multiTouchEnabled = true;
        var store = a.Engine.AddService(new ResourceStore(bundles.Root));
        var resolver = a.Engine.AddService<IAssetResolver>(new FuncAssetResolver((_, _) => null));
        a.Engine.AddService<IJavaBridge>(new RecordingJavaBridge());
        var bundle = AssetBundle.LoadFromMemory(AssetFixture.Bundle(new Dictionary<string, byte[]> { ["a.txt"] = AssetFixture.Utf8("a") }));

        // Creating b makes it the current engine, so the same static reads now give the values of
        // an engine that was told nothing.
        using var b = new TestEngine();
        Assert.Equal(("StoryHost", 60, SleepTimeout.SystemSetting, false, false),
            (Application.productName, Application.targetFrameRate, Screen.sleepTimeout, Input.multiTouchEnabled, JavaBridge.IsInstalled));
        Assert.NotSame(store, PackagedResources.Store);
        Assert.IsType<ContentAssetResolver>(SceneFile.Assets);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        // Step leaves a as the current engine after it returns, which is why the reads below see
        // its settings, services and bundles again.
        a.Step();
        Assert.Equal(("a", 30, SleepTimeout.NeverSleep, true, true),
            (Application.productName, Application.targetFrameRate, Screen.sleepTimeout, Input.multiTouchEnabled, JavaBridge.IsInstalled));
        Assert.Same(store, PackagedResources.Store);
        Assert.Same(resolver, SceneFile.Assets);
        Assert.Equal(new[] { bundle }, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void EnginesSeededAlikeDrawAlikeWhateverTheOrder()
    {
        var a = new Engine(new ManualClock());
        Random.InitState(5);
        var b = new Engine(new ManualClock());
        // InitState seeds whichever engine is current. The first call went to a, and this one goes
        // to b.
        Random.InitState(5);
        var drawnA = new List<int>();
        var drawnB = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            a.Step();
            drawnA.Add(Random.Range(0, 1000));
            b.Step();
            drawnB.Add(Random.Range(0, 1000));
            // b draws twice a round and a only once. With one shared generator, a would get draws
            // 1, 4, 7 and so on, and the sequences would drift apart. With separate ones, the five
            // draws of a equal the first five of b.
            drawnB.Add(Random.Range(0, 1000));
        }
        Assert.Equal(drawnA, drawnB.Take(5));
    }

    [Fact]
    public void EachEngineHearsOnlyItsOwnLogAndAWorkersLinesWaitForTheFrame()
    {
        using var a = new TestEngine();
        var heardOnA = new List<string>();
        a.Engine.Log.MessageReceived += (message, _, _) => heardOnA.Add(message);
        using var b = new TestEngine();
        // b was created last, so it is current until a is stepped on the next line.
        Debug.Log("from b");
        a.Step();
        Debug.Log("from a");
        // The worker inherits a as its engine, so its line belongs to a although it comes from
        // another thread.
        var worker = new Thread(() => Debug.Log("from a's worker"));
        worker.Start();
        worker.Join();

        // The line from the engine's own thread is heard at once, while the worker's line is held
        // back until the next Step delivers it.
        Assert.Equal(new[] { "from a" }, heardOnA);
        a.Step();
        Assert.Equal(new[] { "from a", "from a's worker" }, heardOnA);
        Assert.Equal(new[] { "from a", "from a's worker" }, a.Log.Select(l => l.Message).Where(m => m.StartsWith("from")));
        Assert.Equal(new[] { "from b" }, b.Log.Select(l => l.Message).Where(m => m.StartsWith("from")));
    }

    [Fact]
    public void LinesLoggedWithNoEngineGoToTheProcess()
    {
        using var t = new TestEngine();
        var heard = new List<string>();
        Action<string, string, LogType> listen = (message, _, _) => { lock (heard) heard.Add(message); };
        // This hub is shared by the whole process and may be called from other threads. Hence the
        // lock, the check for one line instead of an exact list, and the removal of the listener
        // in the finally block.
        LogHub.Process.MessageReceived += listen;
        try
        {
            Unflowed(() => Debug.Log("from no engine"));
        }
        finally { LogHub.Process.MessageReceived -= listen; }
        lock (heard) Assert.Contains("from no engine", heard);
        // A step delivers lines that were waiting for the engine, so the check after it also rules
        // out a line that was merely queued.
        t.Step();
        Assert.False(t.Logged(LogType.Log, "from no engine"));
    }

    [Fact]
    public async Task EachRunKeepsItsOwnLogFileWithTheLinesOfTheWorkItStarts()
    {
        var folder = Directory.CreateTempSubdirectory("log-files").FullName;
        try
        {
            // The barrier holds each run until both files are open. If the path were one shared
            // value, the second OpenFile would have replaced the first by then, and lines would
            // land in the wrong file.
            using var bothOpened = new Barrier(2);
            string Run(string who)
            {
                var path = Path.Combine(folder, who + ".log");
                LogHub.OpenFile(path);
                bothOpened.SignalAndWait(TimeSpan.FromSeconds(30));
                Debug.Log("line of " + who);
                var worker = new Thread(() => Debug.Log("worker of " + who));
                worker.Start();
                worker.Join();
                Assert.Equal(path, LogHub.FilePath);
                LogHub.CloseFile();
                // This line must not reach the file, and the exact two-line comparison below would
                // show it if it did.
                Debug.Log("after the close of " + who);
                Assert.Null(LogHub.FilePath);
                return path;
            }
            var a = Task.Run(() => Run("a"));
            var b = Task.Run(() => Run("b"));
            foreach (var (who, path) in new[] { ("a", await a), ("b", await b) })
            {
                // Cuts everything up to and including the first space, so that "x [info] line of
                // a" becomes "[info] line of a" and the varying prefix plays no part in the
                // comparison.
                var lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]);
                Assert.Equal(new[] { "[info] line of " + who, "[info] worker of " + who }, lines);
            }
            // The files were opened inside the tasks, and a change made there does not flow back
            // to the caller.
            Assert.Null(LogHub.FilePath);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AReplacedServiceNoLongerRunsAndAMissingOneIsAnError()
    {
        using var t = new TestEngine();
        var first = t.Engine.AddService(new CountingSystem());
        t.Step();
        // A second service of the same type takes the place of the first. The first was updated by
        // the step before this line and the second by the step after it, which gives one update
        // each.
        var second = t.Engine.AddService(new CountingSystem());
        t.Step();

        Assert.Equal((1, 1), (first.Updates, second.Updates));
        Assert.Same(second, t.Engine.GetService<CountingSystem>());
        // The factory is only for a service that is missing, so the registered one comes back and
        // no third is made.
        Assert.Same(second, t.Engine.GetService(() => new CountingSystem()));
        // FindService answers null for a missing service, whereas GetService without a factory
        // throws.
        Assert.Null(t.Engine.FindService<IJavaBridge>());
        Assert.Throws<InvalidOperationException>(() => t.Engine.GetService<IJavaBridge>());
    }

    // On a thread that does not inherit this flow's engine.
    private static void Unflowed(Action work)
    {
        var thread = new Thread(() => work());
        // The context is captured when the thread starts, so Start has to be inside the suppressed
        // region. Leaving the region restores the flow for the caller.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        // Waiting here lets callers read the variables their work has set as soon as Unflowed
        // returns.
        thread.Join();
    }

    private sealed class CountingSystem : IEngineSystem
    {
        public int Updates;
        public void Update() => Updates++;
    }
}
