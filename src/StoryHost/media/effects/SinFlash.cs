/*
 * Each frame Update computes one sine wave from the engine clock, and EffType picks what it
 * drives; blinking ignores the wave and counts its own time, and other values change nothing.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Media.Effects;

/// <summary>Makes its picture blink (0), pulse in alpha (1) or pulse in size together with <see cref="bra"/> (2).</summary>
public sealed class SinFlash : GameBehaviour
{
    public int EffType;
    public float maxAlpha = 1;
    public float maxTime = 1;
    public float curTime;
    public float maxSize = 1;
    public float minSize = 1;
    public GameObject? bra;

    private bool _warned;

    protected override void Update()
    {
        // Swings between 0 and 1, one cycle taking 2π/5, about 1.26 seconds.
        var wave = 0.5f * MathF.Sin(5 * Time.fixedTime) + 0.5f;
        switch (EffType)
        {
            case 0:
                curTime += Time.deltaTime;
                if (curTime > maxTime)
                {
                    curTime = 0;
                    if (Own() is { } blinking)
                        blinking.enabled = !blinking.enabled;
                }
                break;
            case 1:
                if (Own() is { } pulsing)
                    pulsing.color = new Color(1, 1, 1, maxAlpha * wave + 0.5f);
                break;
            case 2:
                // maxSize scales the swing and is not the upper limit: with both sizes at 1, s
                // runs from 1 to 2.2.
                var s = maxSize * wave * 1.2f + minSize;
                transform.localScale = new Vector3(s, s, s);
                if (bra != null)
                    bra.transform.localScale = new Vector3(s, s, s);
                break;
        }
    }

    private Image? Own()
    {
        var image = GetComponent<Image>();
        if (image == null && !_warned)
        {
            // Pulsing in alpha calls this every frame, so the flag keeps a missing image from
            // flooding the log.
            _warned = true;
            Debug.LogWarning($"SinFlash on {name}: no image to flash");
        }
        return image;
    }
}
