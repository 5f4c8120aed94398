using System.Runtime.CompilerServices;
using StoryHost.Platform.Core;

namespace StoryHost.Tests;

internal static class TestSetup
{
    [ModuleInitializer]
    internal static void Init() => LogHub.ConsoleEnabled = Environment.GetEnvironmentVariable("STORYHOST_TEST_LOG") == "1";
}
