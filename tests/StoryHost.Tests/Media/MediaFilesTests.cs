/*
 * Covers three separate things: the texture SceneImage puts on a scene's background, the copying
 * of a shipped file to the data folder by GameStarter, and the choice between a real and a silent
 * audio output. The first two run on a ResourceHarness with made-up assets and temporary folders.
 * The search for a sound server is tested with delegates that stand for a machine. Opening the
 * output for real touches process-wide state, so those tests sit in the ProcessWide collection and
 * one of them changes the native environment before it opens the device.
 */
using StoryHost.Boot;
using StoryHost.Media;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Media.Audio;
using StoryHost.Platform.Media.World;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Media;

/// <summary>The scene background surface, copying a shipped video to the persistent folder, and the audio output.</summary>
public class MediaFilesTests : IDisposable
{
    private readonly ResourceHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TheSceneBackgroundFallsBackToTheDefaultPictureAndKeepsItsOwnWithoutEither()
    {
        var room = Texture2D.whiteTexture;
        var fallback = new Texture2D(2, 2);
        // The resolver reads this dictionary at each request, so the default picture added later
        // in the test is found from then on. Keys have no extension, though the requests do.
        var assets = new Dictionary<string, object> { ["Textures/scenes/room"] = room };
        _h.Create((path, _) => assets.GetValueOrDefault(path));
        var go = new GameObject("bg");
        go.AddComponent<MeshFilter>().sharedMesh = Quad.Make(2, 2);
        var surface = go.AddComponent<MeshRenderer>();
        var scene = go.AddComponent<SceneImage>();

        // Neither the picture nor the default exists yet, so the material is left as it was, with
        // no texture.
        scene.SetSceneImage("Textures/scenes/none.jpg");
        Assert.Null(surface.material.mainTexture);
        scene.SetSceneImage("Textures/scenes/room.png");
        Assert.Same(room, surface.material.mainTexture);
        assets["Textures/scenes/bg_cj"] = fallback;
        // The same request that found nothing before now ends at the default, so the earlier miss
        // was not remembered.
        scene.SetSceneImage("Textures/scenes/none.jpg");
        Assert.Same(fallback, surface.material.mainTexture);
    }

    [Fact]
    public void AShippedFileIsCopiedOnceAndAPathLeavingItsFolderIsRefused()
    {
        using var dir = new TempFolder();
        _h.Engine.Engine.Environment = new AppEnvironment { StreamingAssetsPath = dir["streaming"], PersistentDataPath = dir["data"] };
        // Only the streaming side gets its diaryVideo folder here; the one under the data folder
        // has to come from the copying itself.
        Directory.CreateDirectory(Path.Combine(dir["streaming"], "diaryVideo"));
        File.WriteAllBytes(Path.Combine(dir["streaming"], "diaryVideo", "a.mp4"), [1, 2, 3]);
        var starter = InactiveStarter();

        Run(starter.MoveAudioMovie("diaryVideo/a.mp4"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(dir["data"], "diaryVideo", "a.mp4")));
        Assert.True(_h.Engine.Logged(LogType.Log, "3数据长度"));
        Assert.True(_h.Engine.Logged(LogType.Log, "写入成功"));

        // With the log emptied, the comparison covers everything the second run says. A lone
        // "Complete", without the length and success messages, shows that the existing file was
        // not written again.
        _h.Engine.Log.Clear();
        Run(starter.MoveAudioMovie("diaryVideo/a.mp4"));
        Assert.Equal(["Complete"], _h.Engine.Log.Select(l => l.Message));

        // Going up from the data folder would land in the temporary folder's root, which is where
        // the test looks for a stray file. The refusal is logged, not thrown.
        Run(starter.MoveAudioMovie("../outside.txt"));
        Assert.True(_h.Engine.Logged(LogType.Error, "leaves its folder"));
        Assert.False(File.Exists(Path.Combine(dir.Path, "outside.txt")));
    }

    /// <summary>
    /// The object is made inactive before the component goes on, so the starter's own start-up does
    /// not run and only the routine under test does.
    /// </summary>
    private static GameStarter InactiveStarter()
    {
        var go = new GameObject("starter");
        go.SetActive(false);
        return go.AddComponent<GameStarter>();
    }

    /// <summary>
    /// Drives a coroutine by hand instead of through the engine. Yielded values are ignored, so a
    /// nested routine would not be run. The short sleep gives work on other threads time to finish,
    /// and the 20 s limit turns a hang into a failure.
    /// </summary>
    private static void Run(System.Collections.IEnumerator routine)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (routine.MoveNext())
        {
            Assert.True(started.Elapsed < TimeSpan.FromSeconds(20), "the routine did not finish");
            Thread.Sleep(1);
        }
    }
}

/// <summary>Whether a machine has any sound output worth trying, asked of a made-up machine.</summary>
public class AudioOutputSearchTests
{
    // A machine with no card and no ALSA configuration, and the variables and files given.
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("unix:/run/user/1000/pulse/native", null, false)]   // a server named only in PULSE_SERVER
    [InlineData("tcp:10.0.0.2:4713", null, false)]
    [InlineData("", null, true)]
    [InlineData(null, "/run/user/1000/pulse/native", false)]        // the server's socket in the runtime folder
    public void A_sound_server_is_found_by_its_socket_or_by_PULSE_SERVER(string? pulseServer, string? socket, bool nothing)
    {
        // NothingToOpen sees the machine only through its three delegates: variable lookup, file
        // existence and file text. The cards file exists but lists no card, so its presence alone
        // must not count. In the unix: case the socket is not among the files, so being named in
        // PULSE_SERVER is enough, while an empty value counts as unset.
        var variables = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = "/run/user/1000", ["HOME"] = "/home/ada" };
        var files = new HashSet<string> { "/proc/asound/cards" };
        if (socket != null) files.Add(socket);
        Assert.Equal(nothing, RaylibAudioDevice.NothingToOpen(v => variables.GetValueOrDefault(v), files.Contains, _ => "--- no soundcards ---"));
    }
}

/// <summary>Opening the machine's audio output, which holds process-wide state.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public class AudioDeviceTests
{
    [Fact]
    public void WithoutSoundHardwareTheSilentDeviceIsUsedAndThatIsSaidOnce()
    {
        using var t = new StoryHost.Tests.Platform.TestEngine();
        var first = RaylibAudioDevice.OpenOrSilent();
        var second = RaylibAudioDevice.OpenOrSilent();
        // The outcome depends on the machine. With a real output the rest does not apply, and both
        // devices have to be released before leaving.
        if (first is RaylibAudioDevice real)
        {
            // a machine with a sound card: the real output opened
            real.Dispose();
            (second as IDisposable)?.Dispose();
            return;
        }
        Assert.Same(NullAudioDevice.Instance, first);
        Assert.True(first.IsSilent);
        // At most one, not exactly one: the message is said once per process, and an earlier
        // opening may have used it up in another engine's log.
        Assert.True(t.Log.Count(l => l.Message.Contains("No audio device could be opened")) <= 1);
        Assert.NotNull(first.CreateVoice(AudioClip.FromBytes("a", "wav", StoryHost.Tests.Platform.Assets.AudioFiles.Wav(8000, 1, 10))));
    }

    [Fact]
    public void OnAnOutputThatTakesSoundClipsStreamsAndAVideosTrackPlay()
    {
        // ALSA's null output: a device that opens and takes every sample, on any machine with the sound library
        using var dir = new TempFolder();
        var config = dir["asound.conf"];
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var before = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        // Has to come before the device is opened, as the library finds its configuration through
        // this variable. The engine and device are declared inside the try, so both are disposed
        // before the finally block restores the old value.
        SetVariable("ALSA_CONFIG_PATH", config);
        try
        {
            using var t = new StoryHost.Tests.Platform.TestEngine();
            using var device = Assert.IsType<RaylibAudioDevice>(RaylibAudioDevice.OpenOrSilent());
            t.Engine.AddService<IAudioDevice>(device);
            var source = new GameObject("s").AddComponent<AudioSource>();
            source.clip = AudioClip.FromBytes("beep", "wav", StoryHost.Tests.Platform.Assets.AudioFiles.Wav(8000, 1, 8000));
            source.Play();
            t.Steps(3);
            Assert.True(source.isPlaying);
            // Data that can't be decoded gives a null voice and a logged error; the last check of
            // this test leaves that expected error out.
            Assert.Null(device.CreateVoice(AudioClip.FromBytes("junk", "ogg", new byte[64])));
            Assert.True(t.Logged(LogType.Error, "Audio clip junk can't be decoded"));

            var video = new GameObject("v").AddComponent<StoryHost.Platform.Media.Video.VideoPlayer>();
            video.url = VideoFiles.Short;
            video.Play();
            // 70 × 0.02 s is 1.4 s, longer than the short video, so all ten frames are decoded and
            // the player has stopped by itself.
            t.Steps(70, 0.02);
            Assert.Equal(10, video.framesDecoded);
            Assert.False(video.isPlaying);
            Assert.DoesNotContain(t.Log, l => l.Type is LogType.Error or LogType.Exception && !l.Message.Contains("junk"));
        }
        finally { SetVariable("ALSA_CONFIG_PATH", before); }
    }

    // The sound library reads the process's own environment, which .NET's copy does not reach.
    private static void SetVariable(string name, string? value)
    {
        // Sets both the .NET copy and the native one so that they agree. Null removes the
        // variable, so restoring one that was absent does not leave an empty value behind.
        Environment.SetEnvironmentVariable(name, value);
        if (value == null) unsetenv(name);
        else setenv(name, value, 1);
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
