using StoryHost.Host;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Host;

/// <summary>A run from a content folder plays the folder: what an earlier run installed in the data folder is set aside.</summary>
public sealed class DevelopmentRunTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("version.txt=1.1|version.installed=1.1|default.bundle=b|save.dat=s", "1.1", "save.dat")]
    [InlineData("version.txt=0.0.0.0|default.bundle=b", "0.0.0.0", "")]            // a saved bundle shadows the folder whatever the version says
    [InlineData("version.txt=damaged|version.installed=2.0|default.bundle=b", "2.0", "")]
    [InlineData("version.txt=0.0.0.0|save.dat=s", null, "version.txt|save.dat")]  // nothing installed: nothing moves
    public void An_installed_update_is_set_aside_and_the_save_stays(string files, string? setAside, string kept)
    {
        var names = files.Split('|').Select(f => f.Split('=')).ToList();
        foreach (var f in names) File.WriteAllText(Path.Combine(_data.Path, f[0]), f[1]);

        Assert.Equal(setAside, DevelopmentRun.SetAsideUpdate(_data.Path));

        var keep = kept.Split('|', StringSplitOptions.RemoveEmptyEntries);
        foreach (var f in names)
        {
            var stays = keep.Contains(f[0]) || setAside == null;
            Assert.Equal(stays, File.Exists(Path.Combine(_data.Path, f[0])));
            // set aside, not lost
            if (!stays) Assert.Equal(f[1], File.ReadAllText(Path.Combine(_data.Path, f[0] + DevelopmentRun.SetAsideSuffix)));
        }
    }
}
