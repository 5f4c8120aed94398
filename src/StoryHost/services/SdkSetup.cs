using StoryHost.Device;
using StoryHost.Platform.Core;
using StoryHost.Platform.Device;
using StoryHost.Settings;

namespace StoryHost.Services;

/// <summary>Installs what answers the SDK for a run, from the build settings: the simulated device library for
/// "device", nothing more for "editor" (the in-process SDK needs no bridge, but the bridge is still installed for
/// the calls that always go to the device, such as sign-in).</summary>
public static class SdkSetup
{
    /// <summary>Checks the settings and installs the simulated device; returns an error line for a bad setting, else null.</summary>
    /// <param name="dataFolder">The persistent data folder (cloud save, analytics and feedback lines).</param>
    /// <param name="contentFolder">The content folder, where "SimulatedStore.json" is looked for; none to skip.</param>
    /// <param name="drawOverlays">Draw what the phone would show (videos, sheets, banner, tray) in the window.</param>
    /// <param name="autoAnswer">Sheets and ads finish by themselves; off when a person clicks them in the window.</param>
    public static string? Install(string dataFolder, string? contentFolder = null, bool drawOverlays = true, bool autoAnswer = true)
    {
        var s = BuildSettings.Current;
        if (s.Sdk is not ("device" or "editor")) return $"--sdk must be device or editor, not {s.Sdk}";
        var options = new SimulatedDeviceOptions { DataFolder = dataFolder, DrawOverlays = drawOverlays, AutoAnswer = autoAnswer };
        var modes = options.ParseModes(s.DeviceAnswers);
        if (modes != null) return modes;
        var store = s.DeviceStoreFile.Length > 0 ? s.DeviceStoreFile
            : contentFolder != null ? Path.Combine(contentFolder, "SimulatedStore.json") : null;
        if (s.DeviceStoreFile.Length > 0 && !File.Exists(store)) return $"store file {store} does not exist";
        options.StoreFile = store != null && File.Exists(store) ? store : null;
        Engine.Current.AddService<IJavaBridge>(new SimulatedDevice(options));
        return null;
    }
}
