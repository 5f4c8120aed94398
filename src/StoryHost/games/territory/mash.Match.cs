#pragma warning disable CS8981 // scene content names the controller in lower case

using System.Globalization;
using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

using StoryHost.Platform.Core.Numerics;
namespace StoryHost.Games.Territory;

// The match side of the controller: clock, energy, the three endings and the end panel.
public partial class mash
{
    /// <summary>Distance from the cutter at which a ball ends the match.</summary>
    public const double CutterReach = 102;

    /// <summary>The start panel; it freezes the match at the end. Without one the controller is a bare field: no clock, no endings.</summary>
    public startGame? startGame;

    /// <summary>Remaining seconds, shown with an "s".</summary>
    public Text? Timer;

    /// <summary>Remaining seconds, written by the match-clock worker.</summary>
    public float timenum = 60;

    /// <summary>Match length in seconds.</summary>
    public int times = 60;

    public RectTransform? timeslider;
    public float timesliderwith;
    public float timesliderhight;

    public Text? energyText;
    public GameObject? endpanel;
    public Text? killballs;
    public Text? timeloss;
    public Text? energyaward;

    private MatchWorker? _clock;
    private bool _ended;

    /// <summary>Told once, when the match ends, with the controller holding the final figures.</summary>
    public event Action<mash>? MatchEnded;

    /// <summary>Whether an ending has run.</summary>
    public bool Ended => _ended;

    /// <summary>Why the match ended, once it has.</summary>
    public MatchEnding Ending { get; private set; }

    /// <summary>The clock worker's thread, while it exists.</summary>
    public MatchWorker? ClockWorker => _clock;

    /// <summary>Reads the bar's size and starts the match clock: the controller's first frame.</summary>
    private void StartMatch()
    {
        if (startGame == null) return;
        if (timeslider != null)
        {
            timesliderwith = timeslider.sizeDelta.x;
            timesliderhight = timeslider.sizeDelta.y;
        }
        StartTimer();
    }

    /// <summary>Starts the match-clock worker.</summary>
    public void StartTimer()
    {
        var length = times;
        _clock = MatchWorker.Start("territory match clock", w => RunTimer(w, length));
    }

    private void RunTimer(MatchWorker worker, int length)
    {
        if (!worker.Sleep(1000)) return;
        for (var n = length; n >= 0; n--)
        {
            Volatile.Write(ref timenum, n);
            if (!worker.Sleep(1000)) return;
        }
    }

    /// <summary>The match checks of one frame, before the cutter moves; false once the match has ended.</summary>
    private bool MatchFrame()
    {
        if (startGame == null) return true;
        if (_ended) return false;
        var left = Volatile.Read(ref timenum);
        if (Timer != null) Timer.text = Number(left) + "s";
        if (energyText != null) energyText.text = energynum.ToString(CultureInfo.InvariantCulture);
        if (KillBall >= ballList.Length) EndByClock(left);
        else if (left <= 0) EndByClock(left);
        if (timeslider != null && times != 0)
            timeslider.sizeDelta = new Vector2(timesliderwith * left / times, timesliderhight);
        if (!_ended) OnendGame();
        return !_ended;
    }

    /// <summary>Ends the match when an active ball is within reach of the cutter.</summary>
    public void OnendGame()
    {
        if (_ended || dragTarget == null) return;
        Vector2 cutter = dragTarget.localPosition;
        foreach (var ball in ballList)
        {
            if (ball == null || !ball.activeSelf) continue;
            Vector2 p = ball.transform.localPosition;
            if (FieldGeometry.lineSpace(p.x, p.y, cutter.x, cutter.y) > CutterReach) continue;
            EndByContact(Volatile.Read(ref timenum));
            return;
        }
    }

    // Every ball removed, or the time is up.
    private void EndByClock(float left)
    {
        _ended = true;
        Ending = KillBall >= ballList.Length ? MatchEnding.AllBallsRemoved : MatchEnding.TimeUp;
        if (endpanel != null) endpanel.SetActive(true);
        SetText(killballs, KillBall.ToString(CultureInfo.InvariantCulture));
        SetText(timeloss, Number(TimeUsed(left)) + "s");
        energynum += KillBall;
        SetText(energyaward, energynum.ToString(CultureInfo.InvariantCulture));
        startGame?.pause(false);
        MatchEnded?.Invoke(this);
    }

    // A ball reached the cutter.
    private void EndByContact(float left)
    {
        _ended = true;
        Ending = MatchEnding.BallReachedCutter;
        startGame?.pause(false);
        if (endpanel != null) endpanel.SetActive(true);
        SetText(killballs, KillBall.ToString(CultureInfo.InvariantCulture));
        energynum += KillBall;
        SetText(energyaward, energynum.ToString(CultureInfo.InvariantCulture));
        SetText(timeloss, Number(TimeUsed(left)) + "s");
        MatchEnded?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        if (_clock != null && !_clock.Stop(TimeSpan.FromSeconds(2)))
            Debug.LogWarning("mash: the match clock did not stop");
    }

    // Seconds played: the match length less what is left. Until the clock's first tick the controller still holds
    // its initial value, which can exceed the length; nothing has been used then.
    private float TimeUsed(float left) => MathF.Max(0, times - left);

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }

    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
