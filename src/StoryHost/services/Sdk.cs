using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>The SDK of one engine, one implementation of each service, chosen once by the host when it builds the
/// engine, and read by the facade through <see cref="Current"/>.</summary>
/// <remarks>Answers come back through the hubs <see cref="CorvaneMobileManger"/> and
/// <see cref="CorvaneMobileServicesManger"/> whichever implementation serves the run.</remarks>
public sealed class Sdk
{
    /// <summary>The "sdk" setting value this SDK was made for.</summary>
    public required string Setting { get; init; }

    public required ISdkLifecycle Lifecycle { get; init; }
    public required ISignInService SignIn { get; init; }
    public required ICloudSaveService CloudSave { get; init; }
    public required IAdService Ads { get; init; }
    public required IPurchaseService Purchases { get; init; }
    public required IAnalyticsService Analytics { get; init; }
    public required IFeedbackService Feedback { get; init; }
    public required INotificationService Notifications { get; init; }
    public required IActivityService Activities { get; init; }

    /// <summary>The SDK of the current engine.</summary>
    public static Sdk Current => For(Engine.Current);

    /// <summary>The SDK installed in <paramref name="engine"/>; throws when none is.</summary>
    public static Sdk For(Engine engine) =>
        engine.FindService<Sdk>() ?? throw new InvalidOperationException("no SDK is installed in this engine: the host installs one when it builds it");

    /// <summary>Makes <paramref name="sdk"/> the one that answers this engine's SDK calls; an engine has one for its whole run.</summary>
    public static Sdk Install(Engine engine, Sdk sdk)
    {
        if (engine.FindService<Sdk>() != null) throw new InvalidOperationException("this engine's SDK is installed already");
        return engine.AddService(sdk);
    }

    /// <summary>Makes sure both answer hubs exist (the wrappers create them on first use).</summary>
    public static void EnsureHubs()
    {
        CorvaneMobileManger.EnsureCreated();
        CorvaneMobileServicesManger.EnsureCreated();
    }
}
