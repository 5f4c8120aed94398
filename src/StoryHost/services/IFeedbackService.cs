namespace StoryHost.Services;

/// <summary>Player feedback.</summary>
public interface IFeedbackService
{
    /// <summary>Sends feedback (message, contact address, player id); answered by "feedBackSubmitComplected".</summary>
    void _FeedBackSubmit(string message, string contact, string playerId);
}
