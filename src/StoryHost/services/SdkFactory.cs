using StoryHost.Services.Editor;

namespace StoryHost.Services;

/// <summary>Makes the SDK implementation that an "sdk" setting value names.</summary>
public static class SdkFactory
{
    /// <summary>The implementation for "device" or "editor"; none for any other value.</summary>
    public static ISdk? Create(string setting) => setting switch
    {
        DeviceSdk.SettingValue => new DeviceSdk(),
        EditorSdk.SettingValue => new EditorSdk(),
        _ => null,
    };

    /// <summary>The one line that refuses a value naming neither implementation.</summary>
    public static string Refusal(string setting) => $"--sdk must be device or editor, not {setting}";
}
