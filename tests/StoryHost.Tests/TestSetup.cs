using System.Runtime.CompilerServices;
using StoryHost.Host;
using StoryHost.Platform.Core;

namespace StoryHost.Tests;

internal static class TestSetup
{
    [ModuleInitializer]
    internal static void Init()
    {
        LogHub.ConsoleEnabled = Environment.GetEnvironmentVariable("STORYHOST_TEST_LOG") == "1";
        // Engines built without a host load scene files too; the program registers the same lists at start.
        ComponentLayers.Register();
        // Many games run at once in this process, each with workers that block by design (the clock's blocking GET,
        // the test servers' held answers). A pool sized for one game starves them, and a request then runs out of its
        // game-time limit while it waits for a thread.
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(ports, 64));
    }
}
