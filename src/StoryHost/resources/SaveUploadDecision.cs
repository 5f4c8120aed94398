namespace StoryHost.Resources;

/// <summary>What happens to a save offered for the cloud mirror.</summary>
public enum SaveUploadDecision
{
    /// <summary>No game-services sign-in: the save stays local.</summary>
    NotSignedIn,
    /// <summary>Uploaded, and it becomes the latest known save.</summary>
    Upload,
    /// <summary>The same text as the latest known save: not sent again.</summary>
    Unchanged,
    /// <summary>Shorter than the latest known save: never uploaded.</summary>
    Shrunk,
}
