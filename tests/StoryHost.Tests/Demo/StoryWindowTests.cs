/*
 * Plays the demo on a RaylibRenderer in a real window and checks the story scene, the diary video
 * and the sound panel. The constructor attaches renderer, window and scripted input to the
 * harness's engine and then starts play, so each test begins with the demo running. Tests click or
 * tap, step the engine by a fixed time and then look at game objects, the log, the Lua save or a
 * pixel of the window. Shot saves pictures along the way when a folder is set, and no check
 * depends on them.
 */
using StoryHost.Media.Characters;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.Media.Video;
using StoryHost.Platform.Render;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Demo;

/// <summary>The story scene and the diary page of the demo in a real window: two characters mid-motion with a speech
/// bubble, a tap naming a drawable, and the diary's video. When STORYHOST_SHOTS names a folder, pictures of each.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public sealed class StoryWindowTests : IDisposable
{
    private readonly DemoHarness _h = new();
    private readonly RaylibRenderer _renderer;

    public StoryWindowTests()
    {
        // The renderer, window and input source must be in place before Play, which starts the
        // demo on this engine.
        _renderer = new RaylibRenderer("story-window-test", DeviceProfile.Phone, 0.5f);
        _h.T.Engine.Renderer = _renderer;
        _h.T.Engine.Window = _renderer.Window;
        // Input still comes from the harness, so taps are the ones a test presses, not those of a
        // real mouse.
        InputManager.For(_h.T.Engine).Source = _h.Input;
        _h.Play();
    }

    public void Dispose()
    {
        // These switches are static and outlive the test. The sound test turns both off, so they
        // are put back here, even when a test fails halfway.
        StoryHost.Media.Sound.ClickSound.SoundOn = true;
        StoryHost.Media.Sound.MusicStatus.MusicOn = true;
        _renderer.Dispose();
        _h.Dispose();
    }

    private static string? Folder => Environment.GetEnvironmentVariable("STORYHOST_SHOTS");

    private void Shot(string name)
    {
        // The pattern rejects both an unset and an empty variable, and then no picture is written.
        if (Folder is { Length: > 0 } folder) _renderer.SaveScreenshot(Path.Combine(folder, name + ".png"));
    }

    /// <summary>The colour the window shows at a device point.</summary>
    private Color32 Pixel(Vector2 p)
    {
        var file = Path.Combine(_h.Data, "probe.png");
        _renderer.SaveScreenshot(file);
        var (w, h, rgba) = StoryHost.Platform.Assets.ImageCodec.Decode(File.ReadAllBytes(file))!.Value;
        // Device points count y from the bottom, image rows from the top, and each pixel takes 4
        // bytes. In a 200 by 100 picture the point (10, 0) is in row 99, so its index is (99 * 200
        // + 10) * 4 = 79240. The point must lie inside the window.
        var i = ((h - 1 - (int)p.y) * w + (int)p.x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [WindowFact]
    public void TwoCharactersTalkAndATapOnADrawableIsAnswered()
    {
        _h.T.Steps(3);
        Shot("story-home");
        Assert.True(_h.Click("btnStory"));
        _h.T.Steps(150, 1.0 / 30); // five seconds: the first line, then the second
        Assert.NotNull(GameObject.Find("XNB")?.GetComponent<Live2DModel>());
        Assert.NotNull(GameObject.Find("YSA")?.GetComponent<Live2DModel>());
        var talking = GameObject.Find("YSA")!.GetComponent<StoryHost.Platform.Media.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0);
        // By now the second line is being spoken, so YSA must be in her talking state.
        Assert.True(talking.IsName("YSA_2"));
        // Passing true includes inactive objects, so both bubbles are counted although only one is
        // showing.
        var bubbles = GameObject.Find("Story")!.GetComponentsInChildren<OnClickNPC>(true);
        Assert.Equal(2, bubbles.Length);
        Assert.Single(bubbles, b => b.gameObject.activeSelf);
        Shot("story-talk");

        // a tap on the left character's face
        var face = GameObject.Find("XNB")!.transform.Find("Drawables/Head")!;
        var at = Camera.main!.WorldToScreenPoint(face.position);
        _h.Input.PressAt(new Vector2(at.x, at.y));
        // A frame has to pass between press and release for the engine to see the finger down.
        _h.T.Step();
        _h.Input.Release();
        _h.T.Steps(12, 1.0 / 30);
        // Eyes lie over the head, so the tap may be answered in the name of either drawable.
        Assert.True(_h.T.Logged(LogType.Log, "story tap: XNB Eyes") || _h.T.Logged(LogType.Log, "story tap: XNB Head"));
        var state = GameObject.Find("XNB")!.GetComponent<StoryHost.Platform.Media.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("XNB_A_1"));
        Shot("story-tap");
        Assert.Equal([], _h.LogErrors());

        _h.Eval("require('Game/Story').close()");
        _h.T.Steps(3);
        // The scene's objects are looked for only after a few frames, once closing has taken
        // effect.
        Assert.Null(GameObject.Find("XNB"));
    }

    [WindowFact]
    public void TheDiaryPlaysItsVideoInThePageAndFullScreen()
    {
        Assert.True(_h.Click("btnStory"));
        _h.T.Steps(3);
        Assert.True(_h.Click("btnDiary"));
        _h.T.Steps(45, 1.0 / 30);
        Assert.Equal([], _h.LogErrors());
        var player = GameObject.Find("DiaryVideo")!.GetComponent<VideoPlayer>()!;
        Assert.True(player.isPlaying);
        // 45 steps of 1/30 make 1.5 seconds; frames 30 to 40 in that time mean roughly 20 to 27 a
        // second.
        Assert.InRange(player.frame, 30, 40);
        var picture = player.GetComponent<StoryHost.Platform.UI.RawImage>()!;
        var centre = picture.rectTransform.TransformPoint(Vector3.zero);
        var c = Pixel(new Vector2(centre.x, centre.y));
        // The three channels add up to at most 765, and a black, undrawn picture gives 0.
        Assert.True(c.r + c.g + c.b > 150, $"the video's picture is drawn ({c.r}, {c.g}, {c.b})");
        Shot("video-diary");

        Assert.True(_h.Click("btnDiaryFull"));
        _h.T.Steps(30, 1.0 / 30);
        // Full screen uses a separate MediaPlayer beneath the same object, and the player in the
        // page must have stopped while it runs.
        var media = GameObject.Find("DiaryVideo")!.GetComponentInChildren<MediaPlayer>()!;
        Assert.Equal([], _h.LogErrors());
        Assert.True(media.IsPlaying, $"{media.MediaPath} prepared {media.IsPrepared} finished {media.IsFinished} at {media.CurrentTime}");
        Assert.False(player.isPlaying);
        Shot("video-fullscreen");
        Assert.Equal([], _h.LogErrors());
    }

    [WindowFact]
    public void TheSoundPanelSwitchesClicksAndMusicAndKeepsThemInTheSave()
    {
        var music = GameObject.Find("Music")!.GetComponent<StoryHost.Platform.Media.Audio.AudioSource>()!;
        _h.T.Steps(3);
        Assert.True(music.isPlaying);
        Assert.True(_h.Click("btnSound"));
        Assert.True(_h.Click("btnmusicOn"));
        _h.T.Steps(2);
        Assert.False(StoryHost.Media.Sound.MusicStatus.MusicOn);
        Assert.False(music.isPlaying);
        // This click is not undone in the test; Dispose turns the sound on again.
        Assert.True(_h.Click("btnsoundOn"));
        Assert.False(StoryHost.Media.Sound.ClickSound.SoundOn);
        _h.T.Steps(3);
        Shot("story-sound-panel");
        Assert.Equal(false, _h.Eval("App.Save.data.musicOn"));

        // The same button works as a switch: its first click turned the music off, and this one
        // starts the same source again.
        Assert.True(_h.Click("btnmusicOn"));
        _h.T.Steps(2);
        Assert.True(music.isPlaying);
        Assert.Equal([], _h.LogErrors());
    }
}
