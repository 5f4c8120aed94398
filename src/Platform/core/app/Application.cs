using StoryHost.Platform.Core.Log;

namespace StoryHost.Platform.Core.App;

/// <summary>The running application: folders, language, quitting and the log listeners.</summary>
public static class Application
{
    private static string? _deviceId;
    private static AppEnvironment _environment = new();

    /// <summary>Folders and language of the process; the program sets this before the first frame.</summary>
    public static AppEnvironment Environment
    {
        get => _environment;
        set
        {
            _environment = value;
            _deviceId = null; // the id lives in the data folder: another environment has its own
        }
    }

    public static string persistentDataPath => Environment.PersistentDataPath;
    public static string streamingAssetsPath => Environment.StreamingAssetsPath;
    public static SystemLanguage systemLanguage => Environment.Language;
    public static string productName => Environment.ProductName;
    public static string version => Environment.Version;
    public static string deviceUniqueIdentifier => _deviceId ??= Environment.DeviceUniqueIdentifier();
    public static bool isPlaying => true;
    public static bool isPaused => Engine.Current.IsPaused;
    public static bool isFocused => !Engine.Current.IsPaused;
    public static int targetFrameRate { get; set; } = 60;
    public static bool runInBackground { get; set; }

    /// <summary>Called with each address the game asks to open (the desktop logs it; a test may record it).</summary>
    public static Action<string> UrlOpener { get; set; } = url => Debug.Log($"open url: {url}");

    public static void OpenURL(string url) => UrlOpener(url);

    public static void Quit() => Engine.Current.RequestQuit();

    /// <summary>The main-thread log listener slot.</summary>
    public static event Action<string, string, LogType>? logMessageReceived
    {
        add => LogHub.MessageReceived += value;
        remove => LogHub.MessageReceived -= value;
    }

    public static event Action<string, string, LogType>? logMessageReceivedThreaded
    {
        add => LogHub.MessageReceivedThreaded += value;
        remove => LogHub.MessageReceivedThreaded -= value;
    }

    internal static void ResetDeviceId() => _deviceId = null;
}
