namespace StoryHost.Services;

/// <summary>The server's activity list and redeem codes; their answers come to the "CorvaneMobileServices" hub.</summary>
public interface IActivityService
{
    /// <summary>Asks for the activity list of a channel in a language; answered by "GetActivitiesWithChannel".</summary>
    void _getActivitiesWithChannel(string channel, string language);

    /// <summary>Redeems a code for a player; answered by "RedeemUserConsume".</summary>
    void _redeemUserConsume(string code, string channel, string clientId);
}
