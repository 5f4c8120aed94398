namespace StoryHost.Resources;

/// <summary>Which saves go to the cloud: only new texts at least as long (UTF-16 units) as the latest known one.</summary>
public static class SaveUploadRule
{
    public static SaveUploadDecision Decide(bool isGoogleGame, string data, string latestKnown)
    {
        if (!isGoogleGame)
            return SaveUploadDecision.NotSignedIn;
        if (data == latestKnown)
            return SaveUploadDecision.Unchanged;
        return data.Length >= latestKnown.Length ? SaveUploadDecision.Upload : SaveUploadDecision.Shrunk;
    }
}
