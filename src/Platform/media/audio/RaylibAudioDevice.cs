using System.Runtime.CompilerServices;
using Raylib_cs;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Media.Audio;

/// <summary>
/// The machine's sound output through raylib. Each clip is decoded once (WAV, Ogg Vorbis, MP3) and played through
/// aliases of it, one a voice; streams are fed from their queues once a frame.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IEngineSystem, IDisposable
{
    private static int _failureLogged;
    private readonly ConditionalWeakTable<AudioClip, DecodedClip> _decoded = new();
    private readonly List<RaylibAudioStream> _streams = new();
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the output; when there is none (a machine without sound), says so once for the process and
    /// gives the silent device.</summary>
    public static IAudioDevice OpenOrSilent()
    {
        if (!NothingToOpen())
        {
            // The one line below says it; raylib's own warning would be a second.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        }
        if (Interlocked.Exchange(ref _failureLogged, 1) == 0)
            Debug.LogWarning("No audio device could be opened: sound is off for this run");
        return NullAudioDevice.Instance;
    }

    public bool IsSilent => false;

    // A Linux machine without a sound card, a sound server or an ALSA configuration of its own (CI, a container):
    // trying would only fill the terminal with the sound library's complaints.
    private static bool NothingToOpen() =>
        OperatingSystem.IsLinux() && NothingToOpen(Environment.GetEnvironmentVariable, File.Exists, File.ReadAllText);

    /// <summary>Whether this Linux machine has no output to try: no card, no ALSA configuration, no sound server, by
    /// its socket in the runtime folder or named in PULSE_SERVER (a remote or a container's server).</summary>
    internal static bool NothingToOpen(Func<string, string?> variable, Func<string, bool> exists, Func<string, string> read)
    {
        const string cards = "/proc/asound/cards";
        var noCards = !exists(cards) || read(cards).Contains("no soundcards", StringComparison.Ordinal);
        var runtime = variable("XDG_RUNTIME_DIR");
        var home = variable("HOME");
        var configured = variable("ALSA_CONFIG_PATH") != null || exists("/etc/asound.conf")
            || (home != null && exists(Path.Combine(home, ".asoundrc")));
        var server = !string.IsNullOrWhiteSpace(variable("PULSE_SERVER"))
            || (runtime != null && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))));
        return noCards && !configured && !server;
    }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        var decoded = _decoded.GetValue(clip, Decode);
        return decoded.Sound is { } sound ? new Voice(Raylib.LoadSoundAlias(sound)) : null;
    }

    public IAudioStream CreateStream(int sampleRate, int channels)
    {
        Raylib.SetAudioStreamBufferSizeDefault(2048);
        var stream = new RaylibAudioStream(Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels), sampleRate, channels, _streams);
        _streams.Add(stream);
        return stream;
    }

    void IEngineSystem.Update()
    {
        for (var i = 0; i < _streams.Count; i++) _streams[i].Pump();
    }

    private static DecodedClip Decode(AudioClip clip)
    {
        var bytes = clip.EncodedData ?? (clip.FilePath is { } path && File.Exists(path) ? File.ReadAllBytes(path) : null);
        if (bytes != null)
        {
            var wave = Raylib.LoadWaveFromMemory("." + clip.Format, bytes);
            if (Raylib.IsWaveValid(wave))
            {
                var sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                return new DecodedClip(sound);
            }
        }
        Debug.LogError($"Audio clip {clip.name} can't be decoded: it is not {clip.Format} sound");
        return new DecodedClip(null);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _streams.ToArray()) s.Dispose();
        Raylib.CloseAudioDevice();
    }

    private sealed record DecodedClip(Sound? Sound);

    private sealed class Voice(Sound alias) : IAudioVoice
    {
        private bool _disposed;

        public float Volume { set => Raylib.SetSoundVolume(alias, value); }

        public void Play(float volume)
        {
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
        }

        public void Stop() => Raylib.StopSound(alias);
        public void Pause() => Raylib.PauseSound(alias);
        public void Resume() => Raylib.ResumeSound(alias);

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.UnloadSoundAlias(alias);
        }
    }
}
