
namespace StoryHost.Platform.Core;

/// <summary>Scene changes in the engine's usual static shape.</summary>
public static class SceneManager
{
    /// <summary>Loads the scene at the end of the current frame, replacing the loaded ones.</summary>
    public static void LoadScene(string sceneName) => Engine.Current.Scenes.RequestLoad(sceneName);

    public static void LoadScene(int buildIndex)
    {
        var order = Engine.Current.Scenes.Source?.SceneOrder;
        if (order == null || buildIndex < 0 || buildIndex >= order.Count)
        {
            Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded: not in the scene order");
            return;
        }
        LoadScene(order[buildIndex]);
    }

    public static Scene GetActiveScene() => Engine.Current.Scenes.Active;

    public static int sceneCount => Engine.Current.Scenes.Loaded.Count;

    public static event Action<Scene>? sceneLoaded
    {
        add => Engine.Current.Scenes.SceneLoaded += value;
        remove => Engine.Current.Scenes.SceneLoaded -= value;
    }
}
