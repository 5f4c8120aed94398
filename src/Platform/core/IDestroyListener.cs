namespace StoryHost.Platform.Core;

/// <summary>A non-behaviour component that must release something when destroyed (a texture, a registration).</summary>
public interface IDestroyListener
{
    void OnComponentDestroyed();
}
