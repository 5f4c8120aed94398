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
    }
}
