/*
 * Drives the shell components by stepping a test engine in fixed slices of time, so each delay is
 * pinned by one check just before it ends and one just after. SDKToolsGather holds static state
 * that outlives a test, so it is reset both before and after each one. The scene test feeds the
 * engine from the nested Scenes source, which records each scene name it is asked to build.
 */
using StoryHost.Boot.Shell;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Services;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Boot;

public class ShellBehaviourTests : IDisposable
{
    private readonly TestEngine _t = new();

    public ShellBehaviourTests() => SDKToolsGather.ResetState();

    public void Dispose()
    {
        _t.Dispose();
        SDKToolsGather.ResetState();
    }

    private sealed class Scenes : ISceneSource
    {
        public List<string> Built { get; } = new();
        public IReadOnlyList<string> SceneOrder => new[] { "Scenes/Flash", Flash.NextScene };
        public bool TryBuild(string sceneName, Scene scene)
        {
            Built.Add(sceneName);
            // Only the flash scene gets an object; the loading scene stays empty, since its entry
            // in Built is all the test reads.
            if (sceneName == "Scenes/Flash") new GameObject("splash").AddComponent<Flash>();
            return true;
        }
    }

    [Fact]
    public void FlashOpensTheLoadingSceneAfterASecondAndAHalf()
    {
        var scenes = new Scenes();
        _t.Engine.Scenes.Source = scenes;
        _t.Engine.Scenes.LoadNow("Scenes/Flash");
        // 70 steps of 0.02 make 1.4 s, short of the delay; the 10 more below reach 1.6 s.
        _t.Steps(70, 0.02);
        Assert.Equal(new[] { "Scenes/Flash" }, scenes.Built);
        _t.Steps(10, 0.02);
        Assert.Equal(new[] { "Scenes/Flash", "Scenes/Loading" }, scenes.Built);
    }

    [Fact]
    public void MainCanvasRegistersOnlyInTestBuildsAndRunsActionsHalfASecondLate()
    {
        SDKToolsGather.VersionCode = 0;
        var canvas = new GameObject("Canvas").AddComponent<MainCanvas>();
        _t.Step();
        Assert.Same(canvas, SDKToolsGather._mainCanvas);
        var ran = 0;
        canvas.StartGameCoroutine(0, () => ran++);
        // Even with 0 passed, nothing has run at 0.48 s (24 steps), and the action has run once by
        // 0.52 s.
        _t.Steps(24, 0.02);
        Assert.Equal(0, ran);
        _t.Steps(2, 0.02);
        Assert.Equal(1, ran);

        SDKToolsGather.ResetState();
        new GameObject("Canvas2").AddComponent<MainCanvas>();
        _t.Step();
        Assert.Null(SDKToolsGather._mainCanvas);
    }

    [Fact]
    public void OverlayHidesTwoAndAHalfSecondsAfterTheFirstShowing()
    {
        var go = new GameObject("loading");
        var overlay = go.AddComponent<LoadingEnable>();
        Assert.Equal(2.5f, overlay.hideTime);
        _t.Steps(25, 0.02);       // half a second later it is shown again
        overlay.enabled = false;
        overlay.enabled = true;
        // 0.5 s and 1.98 s make 2.48 s, still shown; two more steps pass 2.5 s. Had re-enabling
        // restarted the count, it would stay up until 3.0 s.
        _t.Steps(99, 0.02);
        Assert.True(go.activeSelf);
        _t.Steps(2, 0.02);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void QuitHookLogsAndCallsTheScript()
    {
        var hook = new GameObject("quit").AddComponent<OnQuitGameCtl>();
        var called = 0;
        hook.quitCb = () => called++;
        _t.Step();
        _t.Engine.RequestQuit();
        Assert.Equal(1, called);
        Assert.True(_t.Logged(LogType.Log, "-----------------gameOver--------------"));
    }
}
