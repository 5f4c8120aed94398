using StoryHost.Platform.Core;
using StoryHost.Settings;

namespace StoryHost.Services;

/// <summary>The SDK of the current engine: installed by the host at start, else chosen from the build settings on first use.</summary>
public static class Sdk
{
    public static ISdk Current => For(Engine.Current);

    public static ISdk For(Engine engine) => engine.GetService(() => FromSettings(engine));

    /// <summary>Makes <paramref name="sdk"/> the one that answers this engine's SDK calls.</summary>
    public static void Install(Engine engine, ISdk sdk)
    {
        // Calls already made went to the first choice; switching now would split one run between two SDKs.
        if (!ReferenceEquals(engine.GetService(() => sdk), sdk))
            throw new InvalidOperationException("the SDK of this engine was chosen before it was installed");
    }

    /// <summary>Makes sure both answer hubs exist (the wrappers create them on first use).</summary>
    public static void EnsureHubs()
    {
        CorvaneMobileManger.EnsureCreated();
        CorvaneMobileServicesManger.EnsureCreated();
    }

    private static ISdk FromSettings(Engine engine)
    {
        var setting = BuildSettings.Of(engine).Sdk;
        return SdkFactory.Create(setting) ?? throw new InvalidOperationException(SdkFactory.Refusal(setting));
    }
}
