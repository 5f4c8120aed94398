using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.UI;
using StoryHost.Services;
using StoryHost.Settings;

namespace StoryHost.Games.Territory;

/// <summary>
/// Opens a territory match for the scripts: a copy of the game's prefab under a parent they choose. When the
/// player closes the end panel, the callback gets the final energy and the number of removed balls.
/// </summary>
public static class TerritoryGame
{
    public const string PrefabPath = "Prefabs/Territory/TerritoryGame.prefab";

    /// <summary>
    /// Opens a match under <paramref name="parent"/> (by default the first canvas at the root of the active scene),
    /// worded in <paramref name="language"/> ("zh" or "en"; by default the device's); null (and a log line) when the
    /// game cannot be built.
    /// </summary>
    public static GameObject? Open(Transform? parent = null, Action<int, int>? callback = null, string? language = null)
    {
        parent ??= RootCanvas();
        if (parent == null)
        {
            Debug.LogError("TerritoryGame: no canvas to open the game on");
            return null;
        }
        var template = SceneFile.Assets.Resolve(PrefabPath, typeof(GameObject)) as GameObject;
        if (template == null)
        {
            Debug.LogError("TerritoryGame: no game prefab at " + PrefabPath);
            return null;
        }
        var game = Object.Instantiate(template, parent, false);
        var controller = game.GetComponentInChildren<mash>(true);
        if (controller == null)
        {
            Debug.LogError("TerritoryGame: the game prefab has no mash controller");
            Object.Destroy(game);
            return null;
        }
        var chinese = language == null ? SysLanguage.IsChinesePlayer(SDKToolsGather.notDisplayChinese) : language.StartsWith("zh", StringComparison.OrdinalIgnoreCase);
        game.AddComponent<TerritoryTexts>().Apply(chinese, controller);
        game.AddComponent<TerritoryExit>();
        var result = game.AddComponent<TerritoryResult>();
        result.Callback = callback;
        controller.MatchEnded += result.Record;
        return game;
    }

    private static Transform? RootCanvas() =>
        Engine.Current.Scenes.Active.GetRootGameObjects().FirstOrDefault(g => g.activeInHierarchy && g.GetComponent<Canvas>() != null)?.transform;
}
