using StoryHost.Content;
using StoryHost.Tests.Cli;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Boot;

/// <summary>The built program started as a child process on the demo content, with its packaged bundle in place.</summary>
internal static class DemoProgram
{
    private static readonly Lazy<string> PackagedBundle = new(() =>
    {
        // where a fresh install's program looks for its packaged content, beside the program
        var bundle = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Android", "default.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(bundle)!);
        var temp = bundle + "." + Guid.NewGuid().ToString("N");
        new BundlePacker().PackBundle(DemoHarness.ContentDir, temp);
        File.Move(temp, bundle, overwrite: true);
        return bundle;
    });

    /// <summary>`run --headless --fixed-dt 0.016 --until-scene Scenes/GameMain` on a data folder; extra options follow.</summary>
    public static (int Code, string Output) RunToGameScene(string data, params string[] extra)
    {
        _ = PackagedBundle.Value;
        string[] args =
        [
            "run", "--headless", "--fixed-dt", "0.016", "--until-scene", "Scenes/GameMain",
            "--data", data, "--content", DemoHarness.ContentDir, .. extra,
        ];
        return CliHarness.StartProgram(null, args);
    }
}
