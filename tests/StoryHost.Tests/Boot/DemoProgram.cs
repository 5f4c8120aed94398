using StoryHost.Tests.Cli;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Boot;

/// <summary>The built program started as a child process on the demo content (it packs its packaged bundle itself).</summary>
internal static class DemoProgram
{
    /// <summary>`run --headless --fixed-dt 0.016 --until-scene Scenes/GameMain --verbose` on a data folder (the whole log
    /// comes out, for the tests to read); extra options follow.</summary>
    public static (int Code, string Output) RunToGameScene(string data, params string[] extra)
    {
        string[] args =
        [
            "run", "--headless", "--fixed-dt", "0.016", "--until-scene", "Scenes/GameMain", "--verbose",
            "--data", data, "--content", DemoHarness.ContentDir, .. extra,
        ];
        return CliHarness.StartProgram(null, args);
    }
}
