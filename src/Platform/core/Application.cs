using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;

namespace StoryHost.Platform.Core;

/// <summary>The running application of the current engine: folders, language, quitting and the log listeners.</summary>
public static class Application
{
    // With no engine running (command-line tools) these are read from the process defaults.
    private static readonly AppEnvironment _processEnvironment = new();
    private static readonly ApplicationState _processState = new();

    /// <summary>Folders and language of the current engine (<see cref="Engine.Environment"/>).</summary>
    public static AppEnvironment Environment => Engine.CurrentOrNull?.Environment ?? _processEnvironment;

    /// <summary>The current engine's application settings, else the process's.</summary>
    internal static ApplicationState State => Engine.CurrentOrNull?.App ?? _processState;

    private static ApplicationState S => State;

    public static string persistentDataPath => Environment.PersistentDataPath;
    public static string streamingAssetsPath => Environment.StreamingAssetsPath;
    public static SystemLanguage systemLanguage => Environment.Language;
    public static string productName => Environment.ProductName;
    public static string version => Environment.Version;
    public static string deviceUniqueIdentifier => Environment.DeviceUniqueIdentifier();
    public static bool isPlaying => true;
    public static bool isPaused => Engine.Current.IsPaused;
    public static bool isFocused => !Engine.Current.IsPaused;
    public static int targetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static bool runInBackground { get => S.RunInBackground; set => S.RunInBackground = value; }

    public static void OpenURL(string url) => S.UrlOpener(url);

    public static void Quit() => Engine.Current.RequestQuit();

    /// <summary>The main-thread log listeners of the current engine.</summary>
    public static event Action<string, string, LogType>? logMessageReceived
    {
        add => LogHub.Current.MessageReceived += value;
        remove => LogHub.Current.MessageReceived -= value;
    }

    public static event Action<string, string, LogType>? logMessageReceivedThreaded
    {
        add => LogHub.Current.MessageReceivedThreaded += value;
        remove => LogHub.Current.MessageReceivedThreaded -= value;
    }
}
