using StoryHost.Device;
using StoryHost.Platform.Core;
using StoryHost.Platform.Device;
using StoryHost.Services;
using StoryHost.Settings;

namespace StoryHost.Host;

/// <summary>Installs what answers the SDK for a run, from the build settings: the SDK the "sdk" setting names (chosen
/// here, once for the engine's whole run), and the simulated device library behind the Java bridge (installed for both:
/// the editor SDK does not call it, but other device reads such as the activity context still do).</summary>
public static class SdkSetup
{
    /// <summary>Checks the settings, installs the chosen SDK in the engine and the simulated device; returns an error line
    /// for a bad setting, else null.</summary>
    /// <param name="engine">The engine of the run, which keeps the chosen SDK.</param>
    /// <param name="dataFolder">The persistent data folder (cloud save, analytics and feedback lines).</param>
    /// <param name="contentFolder">The content folder, where "SimulatedStore.json" is looked for; none to skip.</param>
    /// <param name="drawOverlays">Draw what the phone would show (videos, sheets, banner, tray) in the window.</param>
    /// <param name="autoAnswer">Sheets and ads finish by themselves; off when a person clicks them in the window.</param>
    /// <param name="accountName">The simulated player's account name instead of the user's own (a repeatable run's).</param>
    /// <param name="device">The simulated phone as given, instead of the one the other parameters describe.</param>
    public static string? Install(Engine engine, string dataFolder, string? contentFolder = null, bool drawOverlays = true, bool autoAnswer = true,
        string? accountName = null, SimulatedDeviceOptions? device = null)
    {
        var s = BuildSettings.Of(engine);
        if (SdkFactory.Create(s.Sdk) is not { } sdk) return SdkFactory.Refusal(s.Sdk);
        if (device != null)
        {
            Sdk.Install(engine, sdk);
            engine.AddService<IJavaBridge>(new SimulatedDevice(device));
            return null;
        }
        var options = new SimulatedDeviceOptions { DataFolder = dataFolder, DrawOverlays = drawOverlays, AutoAnswer = autoAnswer };
        if (accountName != null) (options.AccountName, options.AccountId) = (accountName, "desktop-" + accountName);
        var modes = options.ParseModes(s.DeviceAnswers);
        if (modes != null) return modes;
        var store = s.DeviceStoreFile.Length > 0 ? s.DeviceStoreFile
            : contentFolder != null ? Path.Combine(contentFolder, "SimulatedStore.json") : null;
        if (s.DeviceStoreFile.Length > 0 && !File.Exists(store)) return $"store file {store} does not exist";
        options.StoreFile = store != null && File.Exists(store) ? store : null;
        Sdk.Install(engine, sdk);
        engine.AddService<IJavaBridge>(new SimulatedDevice(options));
        return null;
    }
}
