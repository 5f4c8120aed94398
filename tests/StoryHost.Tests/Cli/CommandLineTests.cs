/*
 * Follows `--set` pairs from the command line to the place where they take effect: the build
 * settings, the validation messages, the pack command and Lua scripts. Each test runs the command
 * line in this process through its own CliHarness, then reads the captured output or the command
 * context kept in Host.
 */
using StoryHost.Settings;

namespace StoryHost.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void BuildSettingsComeFromTheSettings()
    {
        using var cli = new CliHarness();
        // With --frames 0 the run need not play anything; the settings are read from the context
        // afterwards.
        cli.Run("run", "--set", "content_server_base=http://127.0.0.1:9", "--set", "cipher_key=0123456789abcdef0123456789ABCDEF", "--frames", "0");
        Assert.Equal("http://127.0.0.1:9", cli.Host!.Build.ContentServerBase);
        Assert.Equal("0123456789abcdef0123456789ABCDEF", cli.Host!.Build.CipherKey);
    }

    [Theory]
    [InlineData("cipher_key=too-short-key", "setting 'cipher_key' from command line must be a text of 32 bytes", "too-short")]
    [InlineData("test_device_id=not-hex-not-hex-not-hex-not-hex-xx", "setting 'test_device_id' from command line must be 32 hexadecimal digits", "not-hex")]
    public void BadSecretsAreRefusedWithoutShowingThem(string pair, string message, string value)
    {
        using var cli = new CliHarness();
        Assert.Equal(UserError.Failure, cli.Run("bench", "--set", pair, "--seconds", "0"));
        Assert.Contains(message, cli.Err);
        // The third argument is a piece of the rejected value, such as `too-short` from
        // `too-short-key`, so quoting even part of it in the message fails the test.
        Assert.DoesNotContain(value, cli.Err);
    }

    [Fact]
    public void CommandsWithTheirOwnArgumentsGetThemWithoutTheSettings()
    {
        using var cli = new CliHarness();
        // If the --set pair were left among pack's own arguments, it could be taken for a folder
        // or an unknown option; the complaint below shows that only the output choice is missing.
        Assert.Equal(2, cli.Run("pack", "--set", "store_page=market://x", cli.Folder));
        Assert.Contains("give either -o FILE or --server OUT", cli.Err);
        Assert.Equal("market://x", cli.Host!.Build.StorePage);
    }

    [Fact]
    public void PackTakesItsDefaultBaseAddressFromTheSettings()
    {
        using var cli = new CliHarness();
        using var dir = new StoryHost.Tests.Content.TempFolder();
        var content = StoryHost.Tests.Content.ContentFixture.Create(dir);
        Assert.Equal(0, cli.Run("pack", content, "--server", dir["server"], "--version", "1.0", "--set", "content_server_base=http://127.0.0.1:9000/c"));
        var list = StoryHost.Resources.BundleList.FromServedText(File.ReadAllText(dir["server/bundleList/Android/1.0.txt"]), out _)!;
        // The address joins the configured base, /c included, with bundles, the version and the
        // file name; no other base is given to the command.
        Assert.Equal("http://127.0.0.1:9000/c/bundles/1.0/default.bundle", list.bundles![0].uri);
    }

    [Fact]
    public void LuaScriptsRunWithTheSettingsOfTheCommandLine()
    {
        using var cli = new CliHarness();
        File.WriteAllText(cli.PathOf("t.lua"), "print(native.SDKToolsGather.SdkMode)");
        // The harness appends --data and --content after the script's path, so options must be
        // accepted there too.
        Assert.Equal(0, cli.Run("lua", "--set", "sdk=editor", cli.PathOf("t.lua")));
        Assert.Equal("editor", cli.Out.Trim());
    }
}
