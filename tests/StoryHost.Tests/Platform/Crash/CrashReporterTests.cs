/*
 * Checks which engine's crash log receives an exception, and that the reporter insists on its
 * set-up order. Reporting builds an engine with its own data folder below one temporary directory,
 * so a test can tell by the file written which engine was charged.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Crash;

namespace StoryHost.Tests.Platform.Crash;

public class CrashReporterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crash").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void AnExceptionIsWrittenToTheCrashLogOfTheEngineItHappenedIn()
    {
        using var a = Reporting("a");
        using var b = Reporting("b");
        // `b` was created last; stepping `a` makes it the engine in whose flow the following
        // exception is raised.
        a.Step();
        Debug.LogException(new InvalidOperationException("a broke"));
        Debug.LogError("not a crash");

        var lines = File.ReadAllText(Path.Combine(_dir, "a", "crash.log"));
        Assert.Contains("[app-a] exception: InvalidOperationException: a broke", lines);
        Assert.DoesNotContain("not a crash", lines);
        Assert.False(File.Exists(Path.Combine(_dir, "b", "crash.log")));
    }

    [Fact]
    public void AnUnhandledExceptionOutsideAnyEnginesFlowGoesToEveryEngineThatEnabledTheReporter()
    {
        // The runtime raises the event for a crashed worker thread with no current engine.
        using var a = Reporting("a");
        using var quiet = new TestEngine();
        var own = CrashReporter.Receivers(a.Engine);
        Assert.Single(own);
        Assert.Contains(own[0], CrashReporter.Receivers(null));
        // The quiet engine never enabled the reporter, so asking for it must not turn up a
        // receiver that is missing from the list for no engine.
        Assert.Empty(CrashReporter.Receivers(quiet.Engine).Except(CrashReporter.Receivers(null)));
    }

    [Fact]
    public void EnablingBeforeInitialisingIsAnError()
    {
        using var t = new TestEngine();
        Assert.Throws<InvalidOperationException>(CrashReporter.EnableExceptionHandler);
        Assert.Throws<ArgumentException>(() => CrashReporter.Init(" "));
    }

    private TestEngine Reporting(string name)
    {
        var t = new TestEngine();
        // The data path is set before the reporter starts, as crash.log is looked for below it.
        // Init has to precede EnableExceptionHandler, which throws otherwise.
        t.Engine.Environment = new AppEnvironment { PersistentDataPath = Path.Combine(_dir, name) };
        CrashReporter.Init("app-" + name);
        CrashReporter.EnableExceptionHandler();
        return t;
    }
}
