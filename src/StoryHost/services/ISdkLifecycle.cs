namespace StoryHost.Services;

/// <summary>Starting the SDK, preloading its ads, and telling it when the application pauses and resumes.</summary>
public interface ISdkLifecycle
{
    void InitializeSdk();
    void autoLoadAd();
    void onPause();
    void onResume();
}
