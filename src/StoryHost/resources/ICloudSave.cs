namespace StoryHost.Resources;

/// <summary>The cloud mirror of the save as the resource manager sees it: the sign-in flag, the latest known save text, the upload call.</summary>
public interface ICloudSave
{
    /// <summary>The game-services sign-in has succeeded.</summary>
    bool isGoogleGame { get; }

    /// <summary>The latest save text known to the host.</summary>
    string PlayerInfoJson { get; set; }

    /// <summary>Hands one save text to the platform's cloud save.</summary>
    void SavedGame(string data);

    /// <summary>Calls <paramref name="answered"/> with each answer to an upload; false when nothing can answer yet.</summary>
    bool HearUploadAnswers(Action<string> answered);
}
