namespace StoryHost.Tests.Platform.Render;

/// <summary>A table of cases that open a real window: skipped, with the reason, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: window tests run under a virtual X server (scripts/test uses xvfb-run)";
    }
}
