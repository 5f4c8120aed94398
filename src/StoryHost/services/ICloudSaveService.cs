namespace StoryHost.Services;

/// <summary>The game services' cloud save, with the game-services sign-in it needs.</summary>
public interface ICloudSaveService
{
    /// <summary>Signs in to the game services; answered by "loginGame".</summary>
    void _GameLogin();

    /// <summary>Asks for the saved game; answered by "loadGame".</summary>
    void _LoadGame();

    /// <summary>Stores the save text; answered by "saveGame".</summary>
    void _SavedGame(string data);
}
