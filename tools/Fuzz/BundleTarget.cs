using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Timing;
using StoryHost.Resources;

namespace StoryHost.Fuzz;

/// <summary>A downloaded bundle, as the game takes it: opened (none and a log line when it is not a bundle), checked
/// whole, then every asset loaded by its kind (a damaged entry is a log line and no asset).</summary>
internal sealed class BundleTarget : IFuzzTarget
{
    private Engine? _engine;

    public void Run(byte[] data)
    {
        if (_engine is null)
        {
            ComponentLayers.Register();
            _engine = new Engine(new ManualClock());
        }
        var bundle = AssetBundle.LoadFromMemory(data);
        if (bundle is null) return;
        try
        {
            bundle.Verify();
            bundle.GetAllScenePaths();
            foreach (var name in bundle.GetAllAssetNames()) bundle.LoadAsset(name);
        }
        finally { bundle.Unload(true); }
    }

    public IEnumerable<(string Name, byte[] Data)> Seeds(string repo)
    {
        // A small bundle of each kind of asset the content has: a scene, a prefab, a script, a picture with metadata.
        var content = Path.Combine(repo, "content");
        var dir = Directory.CreateTempSubdirectory("storyhost-fuzz-seed-");
        try
        {
            foreach (var file in new[]
            {
                "scenes.json", "Scenes/Logo.scene", "Resources/Prefabs/Chat/Typing.prefab", "Lua/mainScene.lua.txt",
                "Resources/Textures/ui/round16.png", "Resources/Textures/ui/round16.png.meta.json",
            })
            {
                var to = Path.Combine(dir.FullName, "content", file);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(Path.Combine(content, file), to);
            }
            var bundle = Path.Combine(dir.FullName, "default.bundle");
            new BundlePacker().PackBundle(Path.Combine(dir.FullName, "content"), bundle);
            yield return ("small.bundle", File.ReadAllBytes(bundle));
        }
        finally { dir.Delete(recursive: true); }
    }
}
