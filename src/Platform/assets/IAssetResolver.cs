namespace StoryHost.Platform.Assets;

/// <summary>Finds the asset a scene or prefab file names by content path ("Textures/bg.png").</summary>
public interface IAssetResolver
{
    /// <summary>The asset at that path as that type, or none.</summary>
    Core.Object? Resolve(string path, Type type);
}
