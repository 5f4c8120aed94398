namespace StoryHost.Tests.Demo;

/// <summary>What scripts reach of characters, sound and video: the components and the animation and rendering types,
/// and not the engine's audio and video players themselves.</summary>
public sealed class MediaScriptSurfaceTests
{
    [Fact]
    public void ScriptsReachTheComponentsAndTheAnimationTypesButNotThePlayers()
    {
        using var h = new DemoHarness().Play();
        Assert.Equal(1.0, h.Eval("native.AnimationCurve.Linear(0, 0, 1, 2):Evaluate(0.5)"));
        Assert.Equal(3.0, h.Eval("native.Keyframe(1, 3).value"));
        Assert.Equal(true, h.Eval("native.ClickSound.SoundOn"));
        Assert.Equal(true, h.Eval("native.SkinnedMeshRenderer ~= nil and native.Renderer ~= nil and native.AnimationClip ~= nil"));
        Assert.Equal(true, h.Eval("native.AudioSource == nil and native.VideoPlayer == nil and native.MediaPlayer == nil"));
        // a component's own members only as its Part lists them
        Assert.Equal(true, h.Eval("native.GameObject('m'):AddComponent(native.Live2DModel).currentAnim == nil"));
        Assert.Equal(1.0, h.Eval("native.GameObject('n'):AddComponent(native.Live2DModel).animSpeed"));
    }

    [Fact]
    public void TheStoryClosesWhenTheScreenIsBuiltAgain()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("btnStory"));
        h.T.Steps(30, 1.0 / 30);
        Assert.NotNull(StoryHost.Platform.Core.GameObject.Find("XNB"));
        h.Eval("App.build()"); // as a turn of the screen does
        h.T.Steps(3);
        Assert.Null(StoryHost.Platform.Core.GameObject.Find("XNB"));
        Assert.Equal(true, h.Eval("App.Home.root.gameObject.activeSelf"));
        Assert.Equal([], h.LogErrors());
    }
}
