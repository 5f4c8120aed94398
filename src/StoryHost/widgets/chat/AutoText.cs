using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Widgets.Chat;

/// <summary>Keeps two labels showing the same text (the fainter one follows the other) and can pulse their size.</summary>
public class AutoText : GameBehaviour
{
    public Text? Source;
    public Text? Target;
    public float maxSize = 0.8f;
    public float minSize = 0.5f;
    /// <summary>Pulse on.</summary>
    public bool isEff;

    protected override void Update()
    {
        if (Source != null && Target != null && Source.text != Target.text)
        {
            if (Source.color.a < Target.color.a) Source.text = Target.text;
            else Target.text = Source.text;
        }
        if (!isEff) return;
        var s = (MathF.Sin(Time.fixedTime * 5) * 0.5f + minSize) * 0.5f + maxSize;
        if (Target != null) Target.transform.localScale = new Vector3(s, s, s);
        if (Source != null) Source.transform.localScale = new Vector3(s, s, s);
    }
}
