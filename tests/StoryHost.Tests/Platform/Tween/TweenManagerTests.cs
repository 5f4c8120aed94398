using StoryHost.Platform.Core;
using StoryHost.Platform.Tween;

namespace StoryHost.Tests.Platform.Tween;

public class TweenManagerTests : TweenTestBase
{
    // Stands for an input system whose click handler makes the first tween of the run.
    private sealed class ClickSystem : IEngineSystem
    {
        public float value;
        public bool clicked;

        void IEngineSystem.EarlyUpdate()
        {
            if (clicked) return;
            clicked = true;
            Tweens.To(() => value, v => value = v, 1, 1).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void TheFirstTweenMayBeMadeByAnotherEngineSystem()
    {
        var clicks = Test.Engine.GetService(() => new ClickSystem());
        Frames(2);
        Near(0.1f, clicks.value);
    }
}
