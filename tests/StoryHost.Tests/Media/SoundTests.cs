/*
 * Checks how audio sources and the components that drive them behave with no audio device
 * registered, where playing time follows the stepped game clock. Clips are generated WAV data of
 * known length, so each test can step to just before or just after an expected change.
 * ClickSound.SoundOn and MusicStatus.MusicOn are static, so they are switched on both before and
 * after each test to keep one test's setting from reaching the next.
 */
using StoryHost.Media.Sound;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Media.Audio;
using StoryHost.Platform.UI.Controls;
using StoryHost.Tests.Content;
using StoryHost.Tests.Platform;
using StoryHost.Tests.Platform.Assets;

namespace StoryHost.Tests.Media;

/// <summary>Audio sources on the silent device, click sounds, music and clip swaps. The two switches are process-wide.</summary>
public class SoundTests : IDisposable
{
    private readonly TestEngine _t = new();
    /// <summary>
    /// At 8000 samples a second, 16000 samples last two seconds and 8000 last one; the step counts
    /// below rest on these lengths.
    /// </summary>
    private readonly AudioClip _two = AudioClip.FromBytes("two", "wav", AudioFiles.Wav(8000, 1, 16000));
    private readonly AudioClip _one = AudioClip.FromBytes("one", "wav", AudioFiles.Wav(8000, 1, 8000));

    public SoundTests()
    {
        ClickSound.SoundOn = true;
        MusicStatus.MusicOn = true;
    }

    public void Dispose()
    {
        ClickSound.SoundOn = true;
        MusicStatus.MusicOn = true;
        _t.Dispose();
    }

    private AudioSource Source(string name, AudioClip? clip = null)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    [Fact]
    public void ASourcePlaysForItsClipsLengthOnTheGameClockAndLoopsWhenAsked()
    {
        // Makes sure that no device is registered, so the times below come from the steps and not
        // from sound hardware.
        Assert.Null(_t.Engine.FindService<IAudioDevice>());
        var s = Source("s", _two);
        s.Play();
        // 39 × 0.05 s is 1.95 s, just short of the two-second clip. Two more steps pass its end
        // with one to spare, so rounding at exactly 2 s does not matter.
        _t.Steps(39, 0.05);
        Assert.True(s.isPlaying);
        Assert.Equal(1.95f, s.time, 3);
        _t.Steps(2, 0.05);
        Assert.False(s.isPlaying);

        s.loop = true;
        s.Play();
        // 2.5 s into a looping two-second clip the time reads 0.5: it wraps at each play.
        _t.Steps(50, 0.05);
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.time, 3);
        s.Pause();
        _t.Steps(10, 0.05);
        Assert.Equal(0.5f, s.time, 3);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void AClipThatIsNotSoundIsSaidOnceAndPlaysNothing()
    {
        var junk = AudioClip.FromBytes("junk", "wav", "not a sound at all"u8.ToArray());
        var s = Source("s", junk);
        // Played twice on purpose: the fault is logged for the first attempt only, and neither one
        // starts the source.
        s.Play();
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Single(_t.Log, l => l.Message.Contains("Audio clip junk is not sound"));
    }

    [Fact]
    public void AButtonClicksOnlyIfClickSoundsWereOnWhenItStartedAndOnlyWhileTheyAreOn()
    {
        ClickSound.SoundOn = false;
        var (silentButton, silentSource) = Button("silent");
        // The step has to come before the switch is turned on, because a ClickSound settles at its
        // start whether its button will ever click. The switch is looked at again on each click,
        // which the last part checks.
        _t.Step(); // it starts while sounds are off
        ClickSound.SoundOn = true;
        var (button, source) = Button("clicky");
        _t.Step();

        silentButton.onClick.Invoke();
        Assert.False(silentSource.isPlaying);
        button.onClick.Invoke();
        Assert.True(source.isPlaying);

        source.Stop();
        ClickSound.SoundOn = false;
        button.onClick.Invoke();
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// The source goes on before the ClickSound that uses it. It begins with loop on, so a test can
    /// see that PlayClips leaves it off.
    /// </summary>
    private (Button, AudioSource) Button(string name)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.clip = _one;
        source.loop = true;
        var button = go.AddComponent<Button>();
        go.AddComponent<ClickSound>();
        return (button, source);
    }

    [Fact]
    public void TheSecondOfTwoClipsFollowsHalfASecondAfterTheFirstUnlessSoundsWereTurnedOff()
    {
        var (_, source) = Button("two");
        var click = source.GetComponent<ClickSound>()!;
        _t.Step();
        // The first clip lasts 2 s and the pause 0.5 s, so the swap is due at 2.5 s, or 50 steps.
        // After 49 the first clip is still in place, and after 51 the second is playing.
        click.PlayClips(_two, _one);
        _t.Steps(49, 0.05);
        Assert.Same(_two, source.clip);
        _t.Steps(2, 0.05);
        Assert.Same(_one, source.clip);
        Assert.True(source.isPlaying);
        Assert.False(source.loop);

        click.PlayClips(_two, _one);
        // The switch goes off while the second clip is waiting. 60 steps are 3 s, well past the
        // swap at 2.5 s, yet the first clip stays.
        ClickSound.SoundOn = false;
        _t.Steps(60, 0.05);
        Assert.Same(_two, source.clip);
    }

    [Fact]
    public void MusicFollowsItsSwitchAcrossSceneChanges()
    {
        // Each scene load runs this action and so makes a new music object, which is why the
        // source is looked up again after scene B is loaded.
        _t.Engine.Scenes.Source = new MusicScenes(() => Source("music", _one).gameObject.AddComponent<MusicStatus>());
        _t.Engine.Scenes.LoadNow("A");
        _t.Steps(2);
        var music = GameObject.Find("music")!.GetComponent<AudioSource>()!;
        Assert.True(music.isPlaying);
        // 1.25 s is longer than the one-second clip, so a source that still plays must have
        // started over.
        _t.Steps(25, 0.05); // the clip ends and starts again
        Assert.True(music.isPlaying);

        MusicStatus.MusicOn = false;
        _t.Step();
        Assert.False(music.isPlaying);
        _t.Engine.Scenes.LoadNow("B");
        _t.Steps(3);
        music = GameObject.Find("music")!.GetComponent<AudioSource>()!;
        Assert.False(music.isPlaying);

        // One step is enough for the music to resume, so the switch is watched while the scene
        // runs and not only at its start.
        MusicStatus.MusicOn = true;
        _t.Step();
        Assert.True(music.isPlaying);
    }

    private sealed class MusicScenes(Action build) : ISceneSource
    {
        public IReadOnlyList<string> SceneOrder => ["A", "B"];

        /// <summary>
        /// Builds the same content whatever the scene's name, so scenes A and B differ only in
        /// being separate loads.
        /// </summary>
        public bool TryBuild(string sceneName, Scene scene)
        {
            build();
            return true;
        }
    }

    [Fact]
    public void MusicWithoutASourceSaysSoOnce()
    {
        new GameObject("mute").AddComponent<MusicStatus>();
        _t.Steps(5);
        Assert.Single(_t.Log, l => l.Message.Contains("MusicStatus on mute has no audio source"));
    }

    [Fact]
    public void AClipIsSwappedByPathAndAnUnknownPathPlaysTheOldOne()
    {
        using var h = new ResourceHarness();
        // The clip is given only when the requested type can hold an AudioClip, and only for the
        // path without its extension.
        h.Create((path, type) => path == "Sounds/one" && type.IsAssignableFrom(typeof(AudioClip)) ? _one : null);
        var go = new GameObject("swap");
        var source = go.AddComponent<AudioSource>();
        source.clip = _two;
        var swap = go.AddComponent<ChangAudioClip>();
        swap.SetAudioClip("Sounds/one.wav");
        Assert.Same(_one, source.clip);
        Assert.False(source.isPlaying);
        source.clip = _two;
        // The second argument asks for playback, and it is honoured even when the path finds
        // nothing: the old clip stays and plays.
        swap.SetAudioClip("Sounds/none.wav", true);
        Assert.Same(_two, source.clip);
        Assert.True(source.isPlaying);
    }
}
