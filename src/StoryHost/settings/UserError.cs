namespace StoryHost.Settings;

/// <summary>A mistake of the user (bad option, missing folder, broken content): printed as one line, no stack trace.</summary>
public sealed class UserError : Exception
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int Usage = 2;

    /// <summary>Exit code for content or files that cannot be used.</summary>
    public const int Failure = 1;

    public UserError(string message, int exitCode = Failure) : base(message) => ExitCode = exitCode;

    public int ExitCode { get; }
}
