using StoryHost.Host;
using StoryHost.Platform.Core.App;

namespace StoryHost.Tests.Cli;

public class PlayerBuildTests
{
    [Theory]
    [InlineData("Starlit Letters", "Starlit Letters")]
    [InlineData("  Tales/of\\Two  ", "TalesofTwo")] // no folder of the title escapes the per-user folder
    [InlineData("..", "StoryHost")]
    [InlineData("\u0007", "StoryHost")]
    public void APlayersDataFolderIsNamedAfterTheGame(string title, string folder)
    {
        var share = Path.GetDirectoryName(AppEnvironment.DefaultDataPath())!;
        Assert.Equal(Path.Combine(share, folder), PlayerBuild.DataFolder(title));
    }

    [Fact]
    public void ACheckoutBuildIsNotAPlayersBuild() => Assert.False(PlayerBuild.IsCurrent);
}
