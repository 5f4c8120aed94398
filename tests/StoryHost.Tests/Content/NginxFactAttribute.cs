namespace StoryHost.Tests.Content;

/// <summary>A test that runs Debian's nginx: skipped, with the reason, where nginx is not installed, except in CI
/// (CI=true), which installs it, so that a missing install fails there rather than passing silently.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Program is null && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "nginx is not installed (Debian: apt-get install nginx; CI installs it and runs this test)";
    }
}
