/*
 * Checks LocalFiles, which keeps text files in a data folder, plain through ReadFile and WriteFile
 * or enciphered through the E variants. An enciphered file may exist under its shared name and
 * under a name prefixed with the player's id; a read that finds only the shared one gives the
 * player a copy. The data folder lies inside a second temporary folder, so a path or link that
 * gets out lands where the test can see it. Errors are gathered in _errors, and their count
 * matters as much as their text.
 */
using System.Text;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Tests.Content;

public class LocalFilesTests : IDisposable
{
    private const string Key = "0123456789abcdef0123456789abcdef";
    private readonly TempFolder _root = new();
    private readonly TempFolder _dir;
    private readonly List<string> _errors = [];
    /// <summary>
    /// LocalFiles gets this through a lambda, so assigning the field switches accounts on the same
    /// instance.
    /// </summary>
    private string _player = "device-1";
    private readonly LocalFiles _files;

    public LocalFilesTests()
    {
        _dir = new TempFolder(_root.Path);
        _files = new LocalFiles(new DataFolder(_dir.Path), Key, () => _player, _errors.Add);
    }

    /// <summary>
    /// The data folder lies inside this one and goes with it.
    /// </summary>
    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Lists all files at the top of the data folder, sorted, so a leftover temporary file fails
    /// the comparison too.
    /// </summary>
    private string[] FileNames() => [.. Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order()!];

    [Fact]
    public void PlainFilesAreUtf8WithoutBom()
    {
        Assert.Equal("", _files.ReadFile("notes.txt"));
        _files.WriteFile("notes.txt", "你好");
        // Comparing raw bytes shows a byte order mark, which reading the file as text would hide.
        Assert.Equal(Encoding.UTF8.GetBytes("你好"), File.ReadAllBytes(_dir["notes.txt"]));
        Assert.Equal("你好", _files.ReadFile("notes.txt"));
        _files.WriteFile("notes.txt", "x");
        Assert.Equal("x", _files.ReadFile("notes.txt"));
        Assert.Equal(["notes.txt"], FileNames());
    }

    [Fact]
    public void FirstReadFindsNothingAndCreatesNothing()
    {
        Assert.Equal("", _files.ReadFileE("playerinfo.save"));
        Assert.Empty(FileNames());
        Assert.Empty(_errors);
    }

    [Fact]
    public void SharedFileInASubfolderMovesToThePlayersFolder()
    {
        // Only the shared file's folder is made here. The prefix goes before the whole relative
        // path, so the player's copy needs a new folder, device-1_saves, which the read has to
        // create.
        Directory.CreateDirectory(_dir["saves"]);
        _files.WriteFileE("saves/slot.save", "slot");
        Assert.Equal("slot", _files.ReadFileE("saves/slot.save"));
        Assert.True(File.Exists(_dir["device-1_saves/slot.save"]));
        Assert.Empty(_errors);
    }

    [Fact]
    public void EmptyTextIsSixteenBytesAndReadsBack()
    {
        _files.WriteFileE("playerinfo.save", "");
        // Empty text still makes a file with content, so reading it back goes through the cipher
        // and is not just the answer for a missing file.
        Assert.Equal(16, new FileInfo(_dir["playerinfo.save"]).Length);
        Assert.Equal("", _files.ReadFileE("playerinfo.save"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void SharedFileMovesToEachPlayersOwnCopy()
    {
        _files.WriteFileE("playerinfo.save", "anon progress");
        Assert.Equal(["playerinfo.save"], FileNames());

        _player = "alice";
        // The read makes alice_playerinfo.save, so the write after it goes to her copy and leaves
        // the shared text as it was for bob.
        Assert.Equal("anon progress", _files.ReadFileE("playerinfo.save"));
        _files.WriteFileE("playerinfo.save", "alice progress");

        _player = "bob";
        Assert.Equal("anon progress", _files.ReadFileE("playerinfo.save"));
        _files.WriteFileE("playerinfo.save", "bob progress");

        Assert.Equal(["alice_playerinfo.save", "bob_playerinfo.save", "playerinfo.save"], FileNames());
        _player = "alice";
        Assert.Equal("alice progress", _files.ReadFileE("playerinfo.save"));
        _player = "bob";
        Assert.Equal("bob progress", _files.ReadFileE("playerinfo.save"));
        // The shared file is no longer touched by either account.
        _player = "device-1";
        Assert.Equal("anon progress", _files.ReadFileE("playerinfo.save"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void FileWrittenWithAnotherKeyReadsAsEmptyAndSurvivesTheNextWrite()
    {
        const string otherKey = "fedcba9876543210fedcba9876543210";
        var written = Crypt.Encrypt(Encoding.UTF8.GetBytes("old save"), otherKey);
        // Written straight to the player's own name, the file the read looks for before the shared
        // one.
        File.WriteAllBytes(_dir["device-1_playerinfo.save"], written);

        Assert.Equal("", _files.ReadFileE("playerinfo.save"));
        Assert.Single(_errors);
        Assert.StartsWith("ReadFileE Error! ", _errors[0]);

        // The scripts then save afresh; the undecipherable bytes are kept beside the new save.
        _files.WriteFileE("playerinfo.save", "new save");
        Assert.Equal("new save", _files.ReadFileE("playerinfo.save"));
        var kept = File.ReadAllBytes(_dir["device-1_playerinfo.save" + LocalFiles.UnreadableSuffix]);
        // Deciphering the kept file with its own key proves that the bytes were kept unchanged and
        // could still be recovered.
        Assert.Equal("old save", Encoding.UTF8.GetString(Crypt.Decrypt(kept, otherKey)));
    }

    [Fact]
    public void DamagedFileLogsOneErrorAndGivesEmpty()
    {
        // Three bytes are less than one cipher block, so deciphering itself fails, unlike in the
        // next test.
        File.WriteAllBytes(_dir["device-1_data.save"], [1, 2, 3]);
        Assert.Equal("", _files.ReadFileE("data.save"));
        Assert.Single(_errors);
        Assert.StartsWith("ReadFileE Error! ", _errors[0]);
    }

    // The cipher mode has no integrity check: a damaged block deciphers without complaint into noise.
    [Fact]
    public void ASaveWhoseFirstBlockIsDamagedIsKeptByteForByteAndLogged()
    {
        var cipher = Crypt.Encrypt(Encoding.UTF8.GetBytes("{\"coin\": 9000, \"gem\": 40, \"story\": {}}"), Key);
        // Only the first 16 bytes change. The length and the last block stay intact, so
        // deciphering succeeds and only the check for UTF-8 text can notice the damage.
        for (var i = 0; i < 16; i++)
            cipher[i] ^= 0x5a;
        File.WriteAllBytes(_dir["device-1_playerinfo.save"], cipher);

        Assert.Equal("", _files.ReadFileE("playerinfo.save"));
        Assert.Equal("", _files.ReadFileE("playerinfo.save")); // the boot and the scripts both read it
        // The second read finds the same bytes already kept and adds no second error.
        Assert.Single(_errors);
        Assert.Equal("ReadFileE Error! device-1_playerinfo.save deciphers to bytes that are not UTF-8 text (damaged); its bytes are kept as device-1_playerinfo.save.unreadable", _errors[0]);
        Assert.Equal(cipher, File.ReadAllBytes(_dir["device-1_playerinfo.save" + LocalFiles.UnreadableSuffix]));
    }

    [Fact]
    public void AnUnparsedSaveIsKeptAsTheFilesOwnBytesOncePerContent()
    {
        // The JSON is cut off but is valid text, so LocalFiles reads it without complaint. Only
        // the caller, who parses it, can tell that it is broken, and KeepUnparsed is how it says
        // so.
        _files.WriteFileE("playerinfo.save", "{\"coin\": 9000, \"gem\"");
        var bytes = File.ReadAllBytes(_dir["playerinfo.save"]);
        Assert.True(_files.KeepUnparsed("playerinfo.save"));
        Assert.True(_files.KeepUnparsed("playerinfo.save"));
        Assert.Equal(bytes, File.ReadAllBytes(_dir["playerinfo.save" + LocalFiles.UnparsedSuffix]));
        // The name a second copy would have had: the repeated call still returns true but finds
        // the same content already kept.
        Assert.False(File.Exists(_dir["playerinfo.save" + LocalFiles.UnparsedSuffix + ".2"]));
        Assert.False(_files.KeepUnparsed("missing.save"));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The $ stands for the outer folder's absolute path, known only at run time. The last two
    /// cases do not leave the folder but are refused in the same way: an empty path, and a name
    /// ending in .~tmp.
    /// </summary>
    [Theory]
    [InlineData("../escape.save")]
    [InlineData("a/../../escape.save")]
    [InlineData("$/escape.save")]
    [InlineData("")]
    [InlineData("x.save.~tmp")]
    public void PathsLeavingTheFolderAreRefused(string path)
    {
        // The data folder's parent is the test's own: the escapes aim there.
        var outside = _root["escape.save"];
        path = path.Replace("$", _root.Path);
        // The target exists, so a refused read cannot be mistaken for a missing file, and a write
        // that got through would change its text.
        File.WriteAllText(outside, "outside");
        Assert.Throws<IOException>(() => _files.WriteFile(path, "data"));
        Assert.Throws<IOException>(() => _files.WriteFileE(path, "data"));
        Assert.Equal("", _files.ReadFile(path));
        Assert.Equal("", _files.ReadFileE(path));
        // A refused write is both logged and thrown, while a refused read is logged and gives
        // empty text. The plain and enciphered calls each add one, hence two of each.
        Assert.Equal(2, _errors.Count(e => e.StartsWith("WriteFile Error! file refused: ")));
        Assert.Equal(2, _errors.Count(e => e.StartsWith("File refused: ")));
        Assert.Empty(FileNames());
        Assert.Equal("outside", File.ReadAllText(outside));
    }

    [Fact]
    public void APlayerIdThatLeavesTheFolderIsAWriteFailureTheCallerHears()
    {
        // The id becomes the start of the file name, so an id with dots leads out of the folder
        // although the path asked for is harmless.
        _player = "../../evil";
        var e = Assert.Throws<IOException>(() => _files.WriteFileE("playerinfo.save", "data"));
        Assert.StartsWith("WriteFile Error! file refused: ", e.Message);
        Assert.Contains(_errors, l => l.StartsWith("WriteFile Error! file refused: "));
        Assert.Equal("", _files.ReadFileE("playerinfo.save"));
        Assert.Empty(FileNames());
    }

    [Fact]
    public void EveryDistinctUnreadableSaveIsKeptUpToTheLimit()
    {
        var file = _dir["device-1_playerinfo.save"];
        // Writes two more distinct contents than the limit, told apart by their first byte. With a
        // limit of 3, contents 0 to 4 are written and 2, 3 and 4 remain.
        for (var n = 0; n < LocalFiles.UnreadableCopies + 2; n++)
        {
            File.WriteAllBytes(file, [(byte)n, 1, 2]);
            Assert.Equal("", _files.ReadFileE("playerinfo.save"));
            Assert.Equal("", _files.ReadFileE("playerinfo.save")); // the same bytes are kept once
        }
        var kept = Directory.GetFiles(_dir.Path, "device-1_playerinfo.save" + LocalFiles.UnreadableSuffix + "*");
        Assert.Equal(LocalFiles.UnreadableCopies, kept.Length);
        var firsts = kept.Select(k => File.ReadAllBytes(k)[0]).Order().ToArray();
        Assert.Equal(Enumerable.Range(2, LocalFiles.UnreadableCopies).Select(n => (byte)n), firsts); // the two oldest gave way
    }

    [Theory]
    [InlineData("out/escape.save")]     // a folder link to the parent
    [InlineData("leak.save")]           // a file link to a file outside
    [InlineData("dangling.save")]       // a link to a file outside that does not exist yet
    public void LinksThatLeadOutsideTheFolderAreRefused(string path)
    {
        var outside = _root["escape.save"];
        File.WriteAllText(outside, "outside");
        Directory.CreateSymbolicLink(_dir["out"], _root.Path);
        File.CreateSymbolicLink(_dir["leak.save"], outside);
        // The target does not exist, so a check that only looked for an existing file would let
        // the write through and create it outside.
        File.CreateSymbolicLink(_dir["dangling.save"], _root["new.save"]);
        Assert.Throws<IOException>(() => _files.WriteFile(path, "data"));
        Assert.Throws<IOException>(() => _files.WriteFileE(path, "data"));
        Assert.Equal("", _files.ReadFile(path));
        Assert.Equal("outside", File.ReadAllText(outside));
        Assert.False(File.Exists(_root["new.save"]));
        Assert.Contains(_errors, e => e.Contains("through a link"));
    }

    [Fact]
    public void ALinkPlantedAtTheTemporaryNameIsNotWrittenThrough()
    {
        var outside = _root["escape.save"];
        File.WriteAllText(outside, "outside");
        // A write goes to the temporary name first and then replaces the real file, so opening
        // that name through the link would overwrite the file outside.
        File.CreateSymbolicLink(_dir["notes.txt" + DataFolder.TempSuffix], outside);
        _files.WriteFile("notes.txt", "mine");
        Assert.Equal("outside", File.ReadAllText(outside));
        Assert.Equal("mine", _files.ReadFile("notes.txt"));
    }

    [Fact]
    public void InterruptedWriteLeavesTheOldSaveReadable()
    {
        _files.WriteFileE("playerinfo.save", "good save");
        // The hook runs after the new text is written but before it replaces the old file, and
        // throwing there stands for a crash at that moment. WriteFileE only logs such a failure,
        // whereas WriteFile throws it to the caller.
        _files.Folder.BeforeReplace = _ => throw new IOException("power cut");
        _files.WriteFileE("playerinfo.save", "half written");
        Assert.Contains(_errors, e => e.StartsWith("WriteFile Error! ") && e.Contains("power cut"));
        Assert.Throws<IOException>(() => _files.WriteFile("notes.txt", "x"));

        _files.Folder.BeforeReplace = null;
        // Neither failed write left its temporary file behind, and notes.txt never came to exist.
        Assert.Equal(["playerinfo.save"], FileNames());
        Assert.Equal("good save", _files.ReadFileE("playerinfo.save"));
    }
}
