using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Timing;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>The engine a command plays the content on: the run's folders and language, its clock, the host's
/// services, the packaged bundle of the content folder, the SDK, and the content's scenes.</summary>
public static class GameSession
{
    /// <summary>The simulated player of a seeded run, the same on every machine.</summary>
    public const string RepeatableAccount = "Player";

    public static Engine Open(RunOptions o, GameHost host, out ISceneSource source)
    {
        host.Environment = new AppEnvironment
        {
            PersistentDataPath = o.DataFolder,
            Language = o.Language,
            ProductName = o.Title,
            FixedDeviceId = o.Seed is { } seed ? DeviceIdOf(seed) : null,
        };
        host.RandomSeed = o.Seed;
        if (o.StartTime is { } start) host.WallClock = new FixedStartWallClock(start);
        IClock clock = o.FixedDt is { } dt ? new SteppedClock(dt) : new RealClock();
        var engine = new Engine(clock, o.Profile);
        host.Install(engine);
        // A stepped run sees what its workers fetch on the frame after they start, so it repeats frame by frame.
        WorkerHandover.Of(engine).AtFrameBoundaries = o.FixedDt != null;
        var contentFolder = ContentFolder(o);
        if (contentFolder != null && Directory.Exists(contentFolder) && !PlayerBuild.IsPublishedContent(contentFolder)) PackBundle(contentFolder);
        // In a window a person answers the phone's sheets and closes its ads; headless runs answer by themselves.
        if (SdkSetup.Install(engine, o.DataFolder, contentFolder, autoAnswer: o.AutoAnswer ?? o.Headless,
                accountName: o.Seed != null ? RepeatableAccount : null) is { } sdkError) throw new UserError(sdkError);
        source = ContentLoader.Open(engine, o.Content, o.ContentNamed, host.ContentSource);
        return engine;
    }

    private static string DeviceIdOf(int seed)
    {
        var bytes = new byte[16];
        new System.Random(seed).NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }

    /// <summary>The full path of the content folder, or none for the built-in sample scenes.</summary>
    public static string? ContentFolder(RunOptions o) => o.Content == ContentLoader.BuiltInSample ? null : Path.GetFullPath(o.Content);

    /// <summary>Makes <paramref name="folder"/> (the <paramref name="what"/> of the run) if it is missing.</summary>
    public static void PrepareFolder(string folder, string what = "data folder")
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UserError($"{what} {folder} cannot be created: {e.Message}");
        }
    }

    private static void PackBundle(string contentFolder)
    {
        try
        {
            PackagedBundle.EnsureFresh(contentFolder, Application.streamingAssetsPath);
            PackagedBundle.CopyShippedFiles(contentFolder, Application.streamingAssetsPath);
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            throw new UserError($"content folder {contentFolder} cannot be packed: {e.Message}");
        }
    }
}
