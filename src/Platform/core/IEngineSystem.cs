namespace StoryHost.Platform.Core;

/// <summary>An engine-wide service advanced by the frame loop (tweens, input, UI events).</summary>
public interface IEngineSystem
{
    /// <summary>First of all in a frame, before messages, starts and input.</summary>
    void BeginFrame() { }

    /// <summary>Before the behaviours' Update (input is read here).</summary>
    void EarlyUpdate() { }

    /// <summary>At each fixed step, after the behaviours' FixedUpdate (physics runs here).</summary>
    void FixedUpdate() { }

    /// <summary>After the behaviours' Update and the routines.</summary>
    void Update() { }

    /// <summary>After LateUpdate, just before drawing.</summary>
    void LateUpdate() { }
}
