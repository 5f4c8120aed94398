namespace StoryHost.Services;

/// <summary>Something in the scene that can run an action after some game time (the main canvas in test builds), for
/// the facade's stand-in answers.</summary>
public interface IDelayedCalls
{
    void StartGameCoroutine(float time, Action? action);
}
