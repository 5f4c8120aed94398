using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>The packaged resources of the current engine, in the engine's usual static shape: look up by path without extension.</summary>
public static class Resources
{
    private static readonly Lazy<ResourceStore> _processStore = new(DefaultStore);

    /// <summary>
    /// The current engine's <see cref="ResourceStore"/> service (the program registers one); by default the folder
    /// "content/Resources" below the working folder.
    /// </summary>
    public static ResourceStore Store => Engine.CurrentOrNull?.GetService(DefaultStore) ?? _processStore.Value;

    public static Core.Object? Load(string path) => Store.Load(path, typeof(Core.Object));
    public static Core.Object? Load(string path, Type systemTypeInstance) => Store.Load(path, systemTypeInstance);
    public static T? Load<T>(string path) where T : Core.Object => Store.Load(path, typeof(T)) as T;

    public static Core.Object[] LoadAll(string path) => Store.LoadAll(path, typeof(Core.Object));
    public static Core.Object[] LoadAll(string path, Type systemTypeInstance) => Store.LoadAll(path, systemTypeInstance);
    public static T[] LoadAll<T>(string path) where T : Core.Object => Store.LoadAll(path, typeof(T)).OfType<T>().ToArray();

    /// <summary>Loads at once and hands the asset over as a request a routine can yield.</summary>
    public static AssetBundleRequest LoadAsync(string path, Type type) => new(Load(path, type));
    public static AssetBundleRequest LoadAsync<T>(string path) where T : Core.Object => LoadAsync(path, typeof(T));

    private static ResourceStore DefaultStore() => ResourceStore.OfContent("content");
}
