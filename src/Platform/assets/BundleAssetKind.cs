namespace StoryHost.Platform.Assets;

/// <summary>What an entry of a content bundle holds, as the asset loader needs to know it.</summary>
public enum BundleAssetKind
{
    /// <summary>Bytes with no loader of their own.</summary>
    Binary,
    /// <summary>A text asset (its text and bytes).</summary>
    Text,
    /// <summary>A picture; loadable as a texture and as a sprite.</summary>
    Texture,
    Audio,
    Video,
    Prefab,
    Scene,
}
