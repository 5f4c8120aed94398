using StoryHost.Cli;
using StoryHost.Settings;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Cli;

/// <summary>The maker's signing keys from the command line: made, used by pack, and never shown.</summary>
public class KeysCommandTests
{
    [Theory]
    [InlineData("keys")]
    [InlineData("keys", "old", "dir")]
    [InlineData("keys", "new", "--dir")]
    public void ABadCommandLineNamesTheProgram(params string[] args)
    {
        using var cli = new CliHarness();
        Assert.Equal(2, cli.Run(args));
        Assert.StartsWith("storyhost keys: usage: storyhost keys new DIR", cli.Err);
    }

    [Fact]
    public void KeysSignAPackedListAndThePrivateKeyIsNeverShownOrPacked()
    {
        using var cli = new CliHarness();
        using var dir = new TempFolder();
        var keys = dir["keys"];
        Assert.Equal(0, cli.Run("keys", "new", keys));
        var privateFile = Path.Combine(keys, KeysCommand.PrivateKeyFile);
        var publicKey = File.ReadAllText(Path.Combine(keys, KeysCommand.PublicKeyFile)).Trim();
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privateFile));
        Assert.Contains(publicKey, cli.Out);
        var secret = PemBody(File.ReadAllText(privateFile));
        var shown = cli.Out + cli.Err;

        // A second key would orphan every list signed with the first.
        Assert.Equal(1, cli.Run("keys", "new", keys));
        Assert.StartsWith("storyhost keys: ", cli.Err);
        Assert.Contains("exists already", cli.Err);
        Assert.Equal(secret, PemBody(File.ReadAllText(privateFile)));

        var content = ContentFixture.Create(dir);
        Assert.Equal(0, cli.Run("pack", content, "--server", dir["server"], "--version", "1.0", "--sign", privateFile));
        Assert.Contains("signed", cli.Out);
        shown += cli.Out + cli.Err;
        var list = File.ReadAllText(dir["server/bundleList/Android/1.0.txt"]);
        var signature = File.ReadAllText(dir["server/bundleList/Android/1.0.txt.sig"]);
        Assert.True(ContentSignature.Verify(publicKey, "1.0", list, signature, out var refusal), refusal);

        foreach (var help in new[] { new[] { "keys", "--help" }, ["pack", "--help"], ["run", "--help", "--set", "content_public_key=" + publicKey] })
        {
            cli.Run(help);
            shown += cli.Out + cli.Err;
        }
        Assert.DoesNotContain(secret, shown);
        Assert.DoesNotContain(KeysCommand.PrivateKeyFile, Directory.GetFiles(dir["server"], "*", SearchOption.AllDirectories).Select(Path.GetFileName));
        foreach (var file in Directory.GetFiles(dir["server"], "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(secret, File.ReadAllText(file));
    }

    [Theory]
    [InlineData(new[] { "keys" }, "usage: storyhost keys new DIR", 2)]
    [InlineData(new[] { "keys", "old", "x" }, "usage: storyhost keys new DIR", 2)]
    [InlineData(new[] { "pack", ".", "-o", "x.bundle", "--sign", "k" }, "--sign go with --server", 2)]
    public void BadArgumentsSayWhatIsWrong(string[] args, string message, int code)
    {
        using var cli = new CliHarness();
        Assert.Equal(code, cli.Run(args));
        Assert.Contains(message, cli.Err);
    }

    [Fact]
    public void PackRefusesAMissingOrForeignSigningKeyWithoutQuotingIt()
    {
        using var cli = new CliHarness();
        using var dir = new TempFolder();
        var content = ContentFixture.Create(dir);
        Assert.Equal(1, cli.Run("pack", content, "--server", dir["server"], "--version", "1.0", "--sign", dir["none.key"]));
        Assert.Contains("does not exist", cli.Err);
        File.WriteAllText(dir["bad.key"], "-----BEGIN PRIVATE KEY-----\nc2VjcmV0LXRleHQ=\n-----END PRIVATE KEY-----\n");
        Assert.Equal(1, cli.Run("pack", content, "--server", dir["server"], "--version", "1.0", "--sign", dir["bad.key"]));
        Assert.Contains("not a P-256 private key", cli.Err);
        Assert.DoesNotContain("c2VjcmV0", cli.Err);
    }

    private static string PemBody(string pem) =>
        string.Concat(pem.Split('\n').Where(l => !l.StartsWith("-----", StringComparison.Ordinal))).Trim();
}
