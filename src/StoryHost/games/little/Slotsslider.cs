using StoryHost.Platform.Core;
using StoryHost.Platform.UI;

namespace StoryHost.Games.Little;

/// <summary>A time bar that fills over a given time and then hides the panel it sits in.</summary>
public sealed class Slotsslider : GameBehaviour
{
    /// <summary>Seconds since <see cref="slider"/>.</summary>
    public float Time;
    public float timernum = 2;
    public RectTransform? timeslider;
    public float timesliderwith;
    public float timesliderhight;
    public bool isshow;
    public bool isfull;

    protected override void Start()
    {
        timeslider = (RectTransform)transform;
        timesliderwith = timeslider.rect.width;
        timesliderhight = timeslider.rect.height;
    }

    /// <summary>Fills the bar over <paramref name="timers"/> seconds (above 0).</summary>
    public void slider(float timers)
    {
        timernum = timers;
        isshow = true;
        isfull = true;
    }

    protected override void Update()
    {
        if (isshow)
        {
            Time += Platform.Core.Time.deltaTime;
            if (Time >= timernum)
            {
                Time = timernum;
                isshow = false;
                transform.parent!.gameObject.SetActive(false);
                isfull = false;
            }
        }
        timeslider?.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Time / timernum * timesliderwith);
        timeslider?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, timesliderhight);
    }

    // Hidden by anyone: the bar is empty again when the panel next shows.
    protected override void OnDisable()
    {
        Time = 0;
        isshow = false;
    }
}
