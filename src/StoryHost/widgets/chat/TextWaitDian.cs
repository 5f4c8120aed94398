/*
 * Adds scaled frame time to a counter and switches the dots' "light" children by its remainder
 * modulo 3.
 */
using StoryHost.Platform.Core;

namespace StoryHost.Widgets.Chat;

/// <summary>The typing indicator: three dots whose "light" children light one after the other.</summary>
public class TextWaitDian : GameBehaviour
{
    public float speed = 5;
    public float curTime;
    public GameObject? img_one;
    public GameObject? img_Two;
    public GameObject? img_Three;

    protected override void Update()
    {
        curTime += Time.deltaTime * speed;
        var m = curTime % 3;
        // Each dot holds one unit of the counter, so at speed 5 it is lit for 0.2 s and the round
        // takes 0.6 s. A remainder of exactly 0 leaves the lights as they were.
        if (m > 2) Light(false, false, true);
        else if (m > 1) Light(false, true, false);
        else if (m > 0) Light(true, false, false);
    }

    private void Light(bool one, bool two, bool three)
    {
        Set(img_one, one);
        Set(img_Two, two);
        Set(img_Three, three);
    }

    private static void Set(GameObject? dot, bool on) => dot?.transform.Find("light")?.gameObject.SetActive(on);
}
