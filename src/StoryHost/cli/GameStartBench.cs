using StoryHost.Boot;
using StoryHost.Host;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>
/// Time from starting the program to the first frame of the game scene, headless on the demo content, each run a
/// child process of this program: cold on a fresh data folder, warm on one a previous run left with a save in it.
/// </summary>
public static class GameStartBench
{
    public const string GameScene = "Scenes/GameMain";
    /// <summary>
    /// Must match the text the child prints on reaching the scene; if it never appears, Time throws
    /// even when the child exits with 0.
    /// </summary>
    private const string Reached = "in scene '" + GameScene + "'";

    /// <summary>Measures on the content folder <paramref name="content"/>, the save written with the key of <paramref name="build"/>.</summary>
    public static IEnumerable<string> Run(string content, BuildSettings build)
    {
        if (!File.Exists(Path.Combine(content, "scenes.json")))
        {
            yield return $"game start: skipped (no content folder at {content})";
            yield break;
        }
        var packed = EnsurePackagedBundle(content);
        // Scales with the time allowed per figure but stays within 3 to 15: 1 second gives 5 runs,
        // 0.2 seconds gives 1, raised to 3.
        var runs = Math.Clamp((int)Math.Round(BenchCommand.SecondsPerFigure * 5), 3, 15);
        var root = Directory.CreateTempSubdirectory("storyhost-bench-start").FullName;
        try
        {
            var baseline = Median(runs, _ => Time(null, "run", "--help"));
            var warmData = Path.Combine(root, "warm");
            // This start is not counted: it leaves a used data folder, into which the save is then
            // written.
            StartToGameScene(content, warmData);
            new LocalFiles(new DataFolder(warmData), build.CipherKey, () => "bench", _ => { })
                .WriteFileE(GameStarter.SaveFile, "{\"coin\":100,\"gem\":10}");
            // Every cold run gets a folder name of its own, so none finds data left by the one
            // before.
            var cold = Median(runs, i => StartToGameScene(content, Path.Combine(root, "cold" + i)));
            var warm = Median(runs, _ => StartToGameScene(content, warmData));
            var note = packed ? ", packaged bundle packed first" : "";
            yield return $"game start to the first frame of {GameScene}, headless, cold data folder: {cold:F0} ms "
                + $"(median of {runs}; program start and exit alone: {baseline:F0} ms, {cold / baseline:0.##}x{note})";
            yield return $"game start to the first frame of {GameScene}, headless, warm data folder: {warm:F0} ms "
                + $"(median of {runs}; {warm / baseline:0.##}x program start, {warm / cold:0.##}x cold)";
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static bool EnsurePackagedBundle(string content) =>
        PackagedBundle.EnsureFresh(content, Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));

    private static double StartToGameScene(string content, string data) =>
        Time(Reached, "run", "--headless", "--fixed-dt", "0.016", "--until-scene", GameScene, "--verbose", "--content", content, "--data", data);

    private static double Median(int runs, Func<int, double> measure)
    {
        // ToArray runs the measurements one after another, so the children do not compete with
        // each other.
        var times = Enumerable.Range(0, runs).Select(measure).Order().ToArray();
        // An even count averages the middle two: for 4 runs, the sorted times at 1 and 2.
        return runs % 2 == 1 ? times[runs / 2] : (times[runs / 2 - 1] + times[runs / 2]) / 2;
    }

    private static double Time(string? until, params string[] args) => ChildRun.Time(ChildRun.ThisProgram(), until, args).Ms;
}
