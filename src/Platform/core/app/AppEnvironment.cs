namespace StoryHost.Platform.Core.App;

/// <summary>An engine's folders, language and device identity, set by the program (or a test) before the first frame.</summary>
public sealed class AppEnvironment
{
    private readonly object _lock = new();
    private string? _cacheFolder;
    private string? _deviceId;

    public string PersistentDataPath { get; init; } = DefaultDataPath();
    public string StreamingAssetsPath { get; init; } = ProgramStreamingAssets;

    /// <summary>The files shipped beside the program, where a run keeps the packaged content.</summary>
    public static string ProgramStreamingAssets => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    public SystemLanguage Language { get; init; } = LanguageCodes.FromEnvironment();
    public string ProductName { get; init; } = "StoryHost";
    public string Version { get; init; } = "1.0.0";

    /// <summary>Where files made from the content are kept (videos taken out of bundles); by default "cache" in the data folder.</summary>
    public string CacheFolder
    {
        get => _cacheFolder ?? Path.Combine(PersistentDataPath, "cache");
        init => _cacheFolder = value;
    }

    /// <summary>The same environment with another device language (the device id read so far stays).</summary>
    public AppEnvironment WithLanguage(SystemLanguage language) => new()
    {
        PersistentDataPath = PersistentDataPath,
        StreamingAssetsPath = StreamingAssetsPath,
        Language = language,
        ProductName = ProductName,
        Version = Version,
        CacheFolder = CacheFolder,
        FixedDeviceId = FixedDeviceId ?? _deviceId,
    };

    /// <summary>The per-user data folder: under %LOCALAPPDATA% on Windows, else $XDG_DATA_HOME or ~/.local/share.</summary>
    public static string DefaultDataPath() => Path.Combine(UserDataRoot(), "StoryHost");

    /// <summary>The per-user folder that holds the data folders of programs.</summary>
    public static string UserDataRoot()
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local)) return local;
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share");
    }

    /// <summary>The device id to use instead of the one kept in the data folder (a repeatable run's own).</summary>
    public string? FixedDeviceId { get; init; }

    /// <summary>A stable id for this installation, kept in the data folder; read once.</summary>
    public string DeviceUniqueIdentifier()
    {
        lock (_lock) return _deviceId ??= FixedDeviceId ?? ReadOrMakeDeviceId();
    }

    // Environments of several engines may name one data folder: one of them makes the id, the others read it.
    private static readonly object _deviceIdFileLock = new();

    private string ReadOrMakeDeviceId()
    {
        var file = Path.Combine(PersistentDataPath, "device-id");
        try
        {
            lock (_deviceIdFileLock)
            {
                var empty = File.Exists(file);
                if (empty)
                {
                    var text = File.ReadAllText(file).Trim();
                    if (text.Length > 0) return text;
                }
                Directory.CreateDirectory(PersistentDataPath);
                var id = Guid.NewGuid().ToString("N");
                // Written whole and on the disk before it is named, so a crash never leaves an empty id; a program
                // that named its own first (another process on this folder) keeps it, and so do we.
                var part = file + "." + Guid.NewGuid().ToString("N") + ".~tmp";
                using (var stream = new FileStream(part, FileMode.CreateNew, FileAccess.Write))
                {
                    stream.Write(System.Text.Encoding.ASCII.GetBytes(id));
                    stream.Flush(flushToDisk: true);
                }
                try
                {
                    File.Move(part, file, overwrite: empty);
                    return id;
                }
                catch (IOException) when (File.Exists(file))
                {
                    File.Delete(part);
                    return File.ReadAllText(file).Trim() is { Length: > 0 } theirs ? theirs : id;
                }
            }
        }
        catch (IOException) { return "desktop-" + Environment.MachineName; }
        catch (UnauthorizedAccessException) { return "desktop-" + Environment.MachineName; }
    }
}
