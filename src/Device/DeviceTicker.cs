using StoryHost.Platform.Core;

namespace StoryHost.Device;

/// <summary>Advances the simulated device's overlays once a frame.</summary>
internal sealed class DeviceTicker : IRunsWhilePaused
{
    public SimulatedDevice? Device { get; set; }

    public void Update() => Device?.Screen.Tick();

    // The phone goes on while the game is away: notifications still fall due.
    public void WhilePaused() => Device?.Screen.Tick();
}
