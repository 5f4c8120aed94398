using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Script;
using StoryHost.Settings;
using PackagedResources = StoryHost.Platform.Assets.Resources;

namespace StoryHost.Resources;

/// <summary>
/// What the resource manager takes from the rest of the host: folders and addresses, the cipher key, the
/// player id, the wall clock of the save mark, the packaged resources and the cloud save. The host makes it when it
/// builds the engine; <see cref="Of"/> reads it off an engine without a host.
/// </summary>
public sealed record ResourceSettings
{
    /// <summary>The persistent data folder (also the folder of saved bundles).</summary>
    public string BundlePath { get; init; } = "";

    /// <summary>Content server base + "/bundleList/Android".</summary>
    public string BundleListURI { get; init; } = "";

    /// <summary>The packaged fallback bundle: streaming assets + "/Android/default.bundle".</summary>
    public string localABPath { get; init; } = "";

    /// <summary>The public key text bundle lists must be signed with; empty accepts unsigned lists.</summary>
    public string ContentPublicKey { get; init; } = "";

    /// <summary>Seconds a bundle download may take in all; 0 for no limit.</summary>
    public int DownloadLimitSeconds { get; init; }

    /// <summary>Seconds a content request may go without receiving anything before it is given up; 0 for no limit.</summary>
    public int DownloadStallSeconds { get; init; }

    /// <summary>The largest bundle download taken, in bytes.</summary>
    public long DownloadMaxBytes { get; init; } = 1024L * 1024 * 1024;

    /// <summary>The 32-character key text of every encrypted file.</summary>
    public string CipherKey { get; init; } = "";

    /// <summary>The current player id (platform account, else the device).</summary>
    public Func<string> PlayerId { get; init; } = SharedRecord.GetUniqueId;

    /// <summary>The wall clock of the save's upload mark.</summary>
    public IWallClock Clock { get; init; } = SystemWallClock.Instance;

    /// <summary>The packaged resources: an asset by path without extension and type, or none.</summary>
    public Func<string, Type, object?> Packaged { get; init; } = PackagedAsset;

    /// <summary>The cloud save; none keeps every save local.</summary>
    public ICloudSave? Cloud { get; init; }

    /// <summary>What the scripts' native table exposes.</summary>
    public GenConfig Exports { get; init; } = new();

    /// <summary>The longest one call into the scripts may run (wall time) before it is stopped with a Lua error.</summary>
    public TimeSpan ScriptCallLimit { get; init; } = LuaEnv.DefaultCallTimeLimit;

    /// <summary>Bytes of memory the scripts may take; zero for no limit.</summary>
    public long ScriptMemoryLimit { get; init; } = LuaEnv.DefaultMemoryLimit;

    /// <summary>Seeds the scripts' math.random when set.</summary>
    public int? ScriptRandomSeed { get; init; }

    /// <summary>The settings of <paramref name="engine"/>'s folders, its build settings and the services installed on it.</summary>
    public static ResourceSettings Of(Engine engine)
    {
        var build = BuildSettings.Of(engine);
        return new ResourceSettings
        {
            BundlePath = Config.BundlePath,
            BundleListURI = Config.BundleListURI,
            localABPath = Config.localABPath,
            ContentPublicKey = build.ContentPublicKey,
            DownloadLimitSeconds = build.DownloadLimitSeconds,
            DownloadStallSeconds = build.DownloadStallSeconds,
            DownloadMaxBytes = build.DownloadMaxMegabytes * 1024L * 1024,
            CipherKey = build.CipherKey,
            Clock = engine.FindService<IWallClock>() ?? SystemWallClock.Instance,
            Cloud = engine.FindService<ICloudSave>(),
            Exports = engine.FindService<GenConfig>() ?? new GenConfig(),
        };
    }

    /// <summary>An asset of the packaged resources store; text and bytes come from text assets.</summary>
    public static object? PackagedAsset(string path, Type type)
    {
        if (type == typeof(string)) return PackagedResources.Load<TextAsset>(path)?.text;
        if (type == typeof(byte[])) return PackagedResources.Load<TextAsset>(path)?.bytes;
        return PackagedResources.Load(path, type == typeof(object) ? typeof(Platform.Core.Object) : type);
    }
}
