using PackagedResources = StoryHost.Platform.Assets.Resources;

#pragma warning disable CS8981 // scene content names the panel in lower case

using StoryHost.Games.Little;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Tween;
using StoryHost.Platform.UI;
using Random = StoryHost.Platform.Core.Random;

using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Controls;
namespace StoryHost.Games.Territory;

/// <summary>
/// The territory game's start panel: the start button with its 3-2-1 countdown, freezing and releasing the
/// match, the picture pair of the field and the popup behind the return button.
/// </summary>
public class startGame : GameBehaviour
{
    public const string PicturePath = "Textures/ballTexture/";
    public const string StartButtonName = "btn_stargame";

    public Button? starGame;
    public Button? returnGame;
    public Button? closepop;

    /// <summary>Not wired by the panel.</summary>
    public Button? okclose;

    /// <summary>Carries the <see cref="LittleGameDoTween"/> that opens and closes the popup.</summary>
    public GameObject? back;

    /// <summary>Carries the controller.</summary>
    public GameObject? player;

    /// <summary>Its children are the balls.</summary>
    public GameObject? balllist;

    /// <summary>The field.</summary>
    public GameObject? gamepanel;

    /// <summary>The countdown label.</summary>
    public Text? timer;

    /// <summary>The number the countdown worker hands over; −1 when there is nothing new.</summary>
    public int Time = -1;

    /// <summary>The match has been released.</summary>
    public bool pauase;

    public string[] bag = { "bag1", "bag2", "bag3", "bag4", "bag5", "bag6" };
    public string[] mask = { "mask1", "mask2", "mask3", "mask4", "mask5", "mask6" };
    public Image? background;
    public Image? maskImag;

    /// <summary>The dimmer behind the popup.</summary>
    public GameObject? backmask;
    public GameObject? pop;

    public GameObject? gamePrefab;
    public int imageNum;

    private readonly List<MatchWorker> _countdowns = new();

    /// <summary>The countdown workers started by this panel.</summary>
    public IReadOnlyList<MatchWorker> CountdownWorkers => _countdowns;

    protected override void Start()
    {
        starGame = transform.Find(StartButtonName)?.GetComponent<Button>();
        starGame?.onClick.AddListener(OnstartClick);
        returnGame?.onClick.AddListener(OnreturnClick);
        closepop?.onClick.AddListener(OnclosepopClick);
        if (timer != null) timer.gameObject.SetActive(false);
        ChoosePictures();
    }

    protected override void Update()
    {
        // Take the value and leave −1 in one step, so a number written meanwhile is not lost.
        var t = Interlocked.Exchange(ref Time, -1);
        if (t >= 0) ShowTime(t);
    }

    public void OnstartClick()
    {
        if (gamepanel != null) gamepanel.SetActive(true);
        // The button goes once pressed; a second countdown would repeat the numbers.
        if (starGame != null) starGame.gameObject.SetActive(false);
        pauase = false;
        pause(pauase);
        StartTimer();
    }

    /// <summary>Starts the countdown worker.</summary>
    public void StartTimer() => _countdowns.Add(MatchWorker.Start("territory countdown", RunTimer));

    private void RunTimer(MatchWorker worker)
    {
        if (!worker.Sleep(1000)) return;
        for (var n = 3; n >= 1; n--)
        {
            Interlocked.Exchange(ref Time, n);
            if (!worker.Sleep(1000)) return;
        }
    }

    /// <summary>Shows one countdown number, grows and fades it; at 1 the match is released.</summary>
    public void ShowTime(int time)
    {
        if (timer != null)
        {
            var label = timer;
            label.gameObject.SetActive(true);
            label.text = time.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.transform.localScale = Vector3.one;
            var c = label.color;
            label.color = new Color(c.r, c.g, c.b, 1);
            label.transform.TweenScale(2, 0.3f).SetDelay(0.3f);
            label.TweenFade(0, 0.3f).SetDelay(0.3f).OnComplete(() => label.gameObject.SetActive(false));
        }
        if (time <= 1)
        {
            pauase = true;
            pause(true);
        }
    }

    /// <summary>Enables (true) or freezes (false) the controller and every ball.</summary>
    public void pause(bool pas)
    {
        if (player != null && player.GetComponent<mash>() is { } controller) controller.enabled = pas;
        if (balllist == null) return;
        foreach (Transform child in balllist.transform)
            if (child.gameObject.GetComponent<BoxMove>() is { } ball) ball.enabled = pas;
    }

    public void OnreturnClick()
    {
        if (pop != null && backmask != null) back?.GetComponent<LittleGameDoTween>()?.Popup(pop, backmask, true);
    }

    public void OnclosepopClick()
    {
        if (pop != null && backmask != null) back?.GetComponent<LittleGameDoTween>()?.Popup(pop, backmask, false);
    }

    // One of the first five pairs; the sixth is never drawn.
    private void ChoosePictures()
    {
        var a = Random.Range(0, 5);
        if (background != null) background.sprite = PackagedResources.Load<Sprite>(PicturePath + bag[a]) ?? background.sprite;
        if (maskImag != null) maskImag.sprite = PackagedResources.Load<Sprite>(PicturePath + mask[a]) ?? maskImag.sprite;
    }

    protected override void OnDestroy()
    {
        foreach (var w in _countdowns)
            if (!w.Stop(TimeSpan.FromSeconds(2))) Debug.LogWarning("startGame: a countdown worker did not stop");
    }
}
