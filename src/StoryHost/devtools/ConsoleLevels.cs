namespace StoryHost.DevTools;

/// <summary>The console's three filter levels; asserts and exceptions count as errors.</summary>
[Flags]
public enum ConsoleLevels
{
    None = 0,
    Log = 1,
    Warning = 2,
    Error = 4,
    All = Log | Warning | Error,
}
