using StoryHost.Platform.Core;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI.Controls;

namespace StoryHost.Games.Territory;

/// <summary>
/// The way out of a territory game: the start panel's back button, and the phone's back key (Escape), which first
/// closes the help popup. Leaving closes the game as its end panel does.
/// </summary>
public sealed class TerritoryExit : GameBehaviour
{
    public const string BackButtonPath = "StartPanel/" + startGame.StartButtonName + "/btn_back";

    protected override void Start() =>
        transform.Find(BackButtonPath)?.GetComponent<Button>()?.onClick.AddListener(Leave);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
    }

    /// <summary>The back key: the open help popup closes, else the game does.</summary>
    public void Back()
    {
        var panel = GetComponentInChildren<startGame>(true);
        if (panel?.pop is { activeSelf: true })
        {
            panel.OnclosepopClick();
            return;
        }
        Leave();
    }

    public void Leave() => Destroy(gameObject);
}
