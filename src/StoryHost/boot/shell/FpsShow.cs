/*
 * Averages the frame rate over stretches of about 0.1 seconds of Time.deltaTime and writes the
 * mean to the label, unless Start has switched the whole object off for version code 3.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.UI;
using StoryHost.Services;

namespace StoryHost.Boot.Shell;

/// <summary>A frame-rate counter for test builds: a release hides it, the device menu switches it in a development run.</summary>
public sealed class FpsShow : GameBehaviour
{
    public Text? fpsTxt;
    public float deltaTime;
    private float _updateInterval = 0.1f;
    private float _accum;
    private int _frames;
    private float _timeLeft;
    public string fpsFormat = "";

    protected override void Start()
    {
        _timeLeft = _updateInterval;
        if (SDKToolsGather.VersionCode == 3) gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (fpsTxt != null) fpsTxt.enabled = !GmSwitches.HideFrameCounter;
        var dt = Time.deltaTime;
        _timeLeft -= dt;
        // With a time scale of 2 and a dt of 0.04 this adds 50; a frame with dt 0 adds nothing,
        // which avoids the division by zero.
        if (dt > 0) _accum += Time.timeScale / dt;
        _frames++;
        if (_timeLeft > 0) return;
        if (fpsTxt != null) fpsTxt.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:F2}FPS", _accum / _frames);
        _accum = 0;
        _frames = 0;
        _timeLeft = _updateInterval;
    }
}
