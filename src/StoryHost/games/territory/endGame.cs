#pragma warning disable CS8981 // scene content names the panel in lower case

using StoryHost.Platform.Core;

using StoryHost.Platform.UI.Controls;
namespace StoryHost.Games.Territory;

/// <summary>The end panel's OK button: it removes the whole game.</summary>
public class endGame : GameBehaviour
{
    public const string OkButtonName = "bit_ok";

    public Button? endGamebutton;

    /// <summary>The controller; not used.</summary>
    public mash? energynum;

    /// <summary>The root of the whole game.</summary>
    public GameObject? gamePrefab;

    protected override void Start()
    {
        endGamebutton = transform.Find(OkButtonName)?.GetComponent<Button>();
        endGamebutton?.onClick.AddListener(OnendClick);
    }

    public void OnendClick()
    {
        if (gamePrefab != null) Destroy(gamePrefab);
    }
}
