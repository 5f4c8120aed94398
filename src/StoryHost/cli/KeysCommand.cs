using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>
/// "keys new DIR": makes the maker's content-signing key pair. The private key goes to a file only its owner
/// can read and is never printed; the public key text is printed for the build settings.
/// </summary>
public static class KeysCommand
{
    public const string Usage = "usage: storyhost keys new DIR";
    public const string PrivateKeyFile = "content-signing.key";
    public const string PublicKeyFile = "content-signing.pub";

    /// <summary>Runs the command; 0 on success, 2 for bad arguments, 1 when the files cannot be written.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args is ["-h" or "--help"])
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (args is not ["new", var dir] || dir.StartsWith('-'))
        {
            error.WriteLine($"storyhost keys: {Usage}");
            return UserError.Usage;
        }
        var privateFile = Path.Combine(dir, PrivateKeyFile);
        var publicFile = Path.Combine(dir, PublicKeyFile);
        if (File.Exists(privateFile))
        {
            error.WriteLine($"storyhost keys: {privateFile} exists already; a new key would orphan every list signed with it");
            return 1;
        }
        var pair = ContentKeyPair.Create();
        try
        {
            Directory.CreateDirectory(dir);
            WriteOwnerOnly(privateFile, pair.PrivateKeyPem);
            File.WriteAllText(publicFile, pair.PublicKey + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"storyhost keys: {e.Message}");
            return 1;
        }
        output.WriteLine($"private key: {privateFile} (keep it secret and off every server; pack --sign {privateFile})");
        output.WriteLine($"public key, also in {publicFile}; put it in the build settings as {BuildSettingsBinding.ContentPublicKey}:");
        output.WriteLine(pair.PublicKey);
        return 0;
    }

    // Created with the owner's mode from the start, so the key is never readable by others, even briefly.
    private static void WriteOwnerOnly(string file, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var writer = new StreamWriter(new FileStream(file, options));
        writer.Write(text);
    }
}
