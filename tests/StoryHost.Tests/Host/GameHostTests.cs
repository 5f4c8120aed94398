/*
 * Checks that a host's settings stay its own when two hosts live in one process, and that bad
 * setting values are refused while the options are built. The first test builds two hosts on
 * separate tasks, holds both at a barrier until each exists, then reads the values each one sees.
 * The second passes one key and value pair through HostSettings.Load and expects HostOptions.From
 * to throw.
 */
using StoryHost.Host;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.UI.Typography;
using StoryHost.Resources;
using StoryHost.Services;
using StoryHost.Settings;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Host;

public class GameHostTests
{
    /// <summary>
    /// A record compares by value, so one assertion covers the three settings read back from a
    /// host.
    /// </summary>
    private sealed record Seen(long GlyphBudget, TimeSpan CallLimit, string Sdk);

    // Each host runs on its own thread, as two games side by side; what a host was built with is all it sees.
    [Fact]
    public async Task TwoHostsSideBySideEachSeeTheirOwnOptions()
    {
        using var data = new TempFolder();
        var first = new HostOptions
        {
            Content = null,
            Headless = true,
            DeveloperTools = false,
            DataFolder = data["one"],
            GlyphAtlasBytes = 3 << 20,
            ScriptCallLimit = TimeSpan.FromSeconds(2),
            Build = new BuildSettings { Sdk = "device" },
        };
        // Shares the remaining options with the first, and differs in each value that is read
        // back, so a leak between hosts would show.
        var second = first with
        {
            DataFolder = data["two"],
            GlyphAtlasBytes = 7 << 20,
            ScriptCallLimit = TimeSpan.FromSeconds(9),
            Build = new BuildSettings { Sdk = "editor" },
        };
        // Neither host is read before both are built; otherwise one could finish before the other
        // had a chance to disturb it. The time limit on the wait keeps a host that fails to build
        // from blocking the other for good.
        using var bothBuilt = new Barrier(2);

        Seen Play(HostOptions options)
        {
            using var host = new GameHost(options with { Clock = new ManualClock() });
            bothBuilt.SignalAndWait(TimeSpan.FromSeconds(30));
            host.Engine.Steps(3);
            // The font library and resource manager are reached through static members, so these
            // must resolve to the host built on the calling thread.
            return new Seen(FontLibrary.Current.Atlas.BudgetBytes, ResourceManager.Instance.Lua.CallTimeLimit, Sdk.For(host.Engine).Setting);
        }

        var seen = await Task.WhenAll(Task.Run(() => Play(first)), Task.Run(() => Play(second)));
        Assert.Equal(new Seen(3 << 20, TimeSpan.FromSeconds(2), "device"), seen[0]);
        Assert.Equal(new Seen(7 << 20, TimeSpan.FromSeconds(9), "editor"), seen[1]);
    }

    [Theory]
    [InlineData("glyph_atlas_mb=0", "setting 'glyph_atlas_mb' must be above 0")]
    [InlineData("script_time_limit=-1", "setting 'script_time_limit' must be a number of seconds from 0 to 86400")]
    [InlineData("script_time_limit=1e12", "setting 'script_time_limit' must be a number of seconds from 0 to 86400")]
    [InlineData("script_memory_mb=8", "setting 'script_memory_mb' must be 0 (no limit) or a number of megabytes from 16 to 1048576")]
    [InlineData("profile=watch", "unknown device profile 'watch'")]
    [InlineData("data=a\0b", "setting 'data' from command line must be a path")]
    [InlineData("content=a\0b", "setting 'content' from command line must be a path")]
    public void BadSettingsAreRefusedWhenTheOptionsAreBuilt(string pair, string message)
    {
        // Splits at the first equals sign: "glyph_atlas_mb=0" has it at index 14, giving the key
        // "glyph_atlas_mb" and the value "0".
        var eq = pair.IndexOf('=');
        // Loading stands outside the Throws check, so it must accept the bad value; the error has
        // to come from HostOptions.From.
        var settings = HostSettings.Load([new(pair[..eq], pair[(eq + 1)..])]);
        Assert.Contains(message, Assert.Throws<UserError>(() => HostOptions.From(settings)).Message);
    }
}
