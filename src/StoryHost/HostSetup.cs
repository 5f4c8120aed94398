using StoryHost.Boot;
using StoryHost.Content;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Script;
using StoryHost.Services;

namespace StoryHost;

/// <summary>Connects the engine's asset layer to the host: content folder, packaged resources, bundle asset types.</summary>
public static class HostSetup
{
    private static bool _decodersRegistered;

    /// <summary>Points scenes, packaged resources and scene-file asset references at <paramref name="contentDir"/>.</summary>
    public static JsonSceneSource UseContent(Engine engine, string contentDir)
    {
        RegisterBundleAssetTypes();
        ScriptHost.MainSceneStarted = SDKToolsGather.InitSdkCallBack;
        AdManagerSettings.Source = () => Resources.Load<TextAsset>("AdManagerSettings")?.text;
        var source = new JsonSceneSource(contentDir);
        engine.Scenes.Source = source;
        Resources.UseContent(contentDir);
        SceneFile.Assets = new FuncAssetResolver(FindAsset);
        return source;
    }

    /// <summary>Lets bundles yield the engine's asset types (text assets, sounds, videos, prefabs, scenes).</summary>
    public static void RegisterBundleAssetTypes()
    {
        if (_decodersRegistered) return;
        _decodersRegistered = true;
        BundleAssetDecoder.Register(typeof(TextAsset), AssetDecoders.Text);
        BundleAssetDecoder.Register(typeof(AudioClip), AssetDecoders.Audio, BundleAssetKind.Audio);
        BundleAssetDecoder.Register(typeof(VideoClip), AssetDecoders.Video, BundleAssetKind.Video);
        BundleAssetDecoder.Register(typeof(GameObject), AssetDecoders.Prefab, BundleAssetKind.Prefab);
        BundleAssetDecoder.Register(typeof(SceneAsset), AssetDecoders.Scene, BundleAssetKind.Scene);
    }

    // Scene files name assets by content path; the resource manager looks in the bundles, then the packaged resources.
    private static object? FindAsset(string path, Type type) => ResourceManager.Instance.GetAsset(path, type);
}
