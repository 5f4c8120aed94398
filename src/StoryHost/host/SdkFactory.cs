using StoryHost.Platform.Core;
using StoryHost.Services;
using StoryHost.Services.Editor;

namespace StoryHost.Host;

/// <summary>Makes the SDK that an "sdk" setting value names: the only place that reads the value.</summary>
public static class SdkFactory
{
    /// <summary>The device library, through the wrappers.</summary>
    public const string Device = "device";

    /// <summary>No device library: answers made in-process, and the server API over HTTPS.</summary>
    public const string Editor = "editor";

    /// <summary>A fresh SDK for "device" or "editor"; none for any other value.</summary>
    public static Sdk? Create(string setting) => setting switch
    {
        Device => OfDevice(),
        Editor => OfEditor(),
        _ => null,
    };

    /// <summary>The one line that refuses a value naming neither implementation.</summary>
    public static string Refusal(string setting) => $"--sdk must be device or editor, not {setting}";

    /// <summary>Installs in <paramref name="engine"/> the SDK that <paramref name="setting"/> names; throws for a value
    /// naming none.</summary>
    public static Sdk Install(Engine engine, string setting) =>
        Sdk.Install(engine, Create(setting) ?? throw new InvalidOperationException(Refusal(setting)));

    private static Sdk OfDevice()
    {
        var wrapper = new CorvaneMobileAndroid();
        return new Sdk
        {
            Setting = Device,
            Lifecycle = wrapper,
            SignIn = wrapper,
            CloudSave = wrapper,
            Ads = wrapper,
            Purchases = wrapper,
            Analytics = wrapper,
            Feedback = wrapper,
            Notifications = wrapper,
            Activities = new CorvaneMobileServicesAndroid(),
        };
    }

    private static Sdk OfEditor()
    {
        var wrapper = new CorvaneMobileEditor();
        var server = new CorvaneMobileServicesEditor();
        return new Sdk
        {
            Setting = Editor,
            Lifecycle = wrapper,
            // A login to the server API stands in for the account SDK, and feedback goes to its feedback form.
            SignIn = new EditorSignIn(server),
            CloudSave = wrapper,
            Ads = wrapper,
            Purchases = wrapper,
            Analytics = wrapper,
            Feedback = server,
            // A desktop run has no notification tray to schedule on: the editor wrapper's notifications go nowhere.
            Notifications = wrapper,
            Activities = server,
        };
    }
}
