namespace StoryHost.Services;

/// <summary>The platform account sign-in.</summary>
public interface ISignInService
{
    /// <summary>Starts the sign-in; answered by "loginUseGoogleDidComplete".</summary>
    void _LoginUseGoogle();
}
