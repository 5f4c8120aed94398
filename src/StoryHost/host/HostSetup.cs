using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Services;
using PackagedResources = StoryHost.Platform.Assets.Resources;

namespace StoryHost.Host;

/// <summary>Connects the engine's asset layer to the host: content folder, packaged resources, asset lookups of scene files.</summary>
public static class HostSetup
{
    /// <summary>Points scenes, packaged resources and scene-file asset references at <paramref name="contentDir"/>.</summary>
    public static JsonSceneSource UseContent(Engine engine, string contentDir)
    {
        ScriptHost.MainSceneStarted = SDKToolsGather.InitSdkCallBack;
        AdManagerSettings.Source = () => PackagedResources.Load<TextAsset>("AdManagerSettings")?.text;
        var source = new JsonSceneSource(contentDir);
        engine.Scenes.Source = source;
        engine.AddService(ResourceStore.OfContent(contentDir));
        engine.AddService<IAssetResolver>(new FuncAssetResolver(FindAsset));
        return source;
    }

    // Scene files name assets by content path; the resource manager looks in the bundles, then the packaged resources.
    private static object? FindAsset(string path, Type type) => ResourceManager.Instance.GetAsset(path, type);
}
