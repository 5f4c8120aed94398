using StoryHost.Host;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Publish;

/// <summary>The player build's data folder: named after the game, taking over the one builds used before, and still a
/// folder to play in when the game's own cannot be written.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _root = new();

    [Fact]
    public void TheGamesFolderTakesOverTheOldOneWithTheSaveInIt()
    {
        var old = _root[PlayerBuild.OldFolderName];
        Directory.CreateDirectory(Path.Combine(old, "screenshots"));
        File.WriteAllText(Path.Combine(old, "player.save"), "progress");
        var said = new List<string>();

        var folder = PlayerBuild.ChooseDataFolder(_root.Path, "Starlit Letters", said.Add);

        Assert.Equal(_root["Starlit Letters"], folder);
        Assert.Equal("progress", File.ReadAllText(Path.Combine(folder, "player.save")));
        Assert.True(Directory.Exists(Path.Combine(folder, "screenshots")));
        Assert.False(Directory.Exists(old));
        Assert.Equal($"data folder: {old} is now {folder}, named after the game", Assert.Single(said));
        // the next start finds its own folder and says nothing
        said.Clear();
        Assert.Equal(folder, PlayerBuild.ChooseDataFolder(_root.Path, "Starlit Letters", said.Add));
        Assert.Empty(said);
    }

    [Theory]
    [InlineData("Starlit Letters", true)] // the game has a folder of its own already: neither is touched
    [InlineData("StoryHost", false)] // a build still named so plays in the old folder itself
    [InlineData("  ..  ", false)] // a title with nothing usable in it is the old name
    public void TheOldFolderStaysWhenItIsNotToBeTakenOver(string title, bool ownExists)
    {
        Save(_root[PlayerBuild.OldFolderName], "old");
        if (ownExists) Save(_root[title], "own");
        var said = new List<string>();

        var folder = PlayerBuild.ChooseDataFolder(_root.Path, title, said.Add);

        Assert.Equal(ownExists ? "own" : "old", File.ReadAllText(Path.Combine(folder, "player.save")));
        Assert.Equal("old", File.ReadAllText(_root[PlayerBuild.OldFolderName + "/player.save"]));
        Assert.Empty(said);
    }

    [Theory]
    [InlineData("Starlit Letters", "Starlit Letters")]
    [InlineData("../Letters\\Two: Part", "LettersTwo Part")]
    [InlineData("Letters.\n", "Letters")]
    public void ATitleNamesOneFolderInsideTheRoot(string title, string name) => Assert.Equal(name, PlayerBuild.FolderName(title));

    [Fact]
    public void AFolderThatCannotBeWrittenGivesOneLineAndAFolderThatCan()
    {
        // a file where the folder should be: nothing can be made inside it
        File.WriteAllText(_root["Starlit Letters"], "");
        var said = new List<string>();

        var folder = PlayerBuild.ChooseDataFolder(_root.Path, "Starlit Letters", said.Add);

        Assert.StartsWith($"data folder {_root["Starlit Letters"]} cannot be written (", Assert.Single(said));
        Assert.NotEqual(_root["Starlit Letters"], folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "x");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Save(string folder, string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "player.save"), text);
    }

    public void Dispose() => _root.Dispose();
}
