using StoryHost.Platform.Core;

namespace StoryHost.Platform.Device;

/// <summary>Advances the simulated device's overlays once a frame.</summary>
internal sealed class DeviceTicker : IEngineSystem
{
    public SimulatedDevice? Device { get; set; }

    public void Update() => Device?.Screen.Tick();
}
