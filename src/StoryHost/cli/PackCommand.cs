using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>
/// The command line of the packer: "DIR -o FILE" builds a bundle, "DIR --server OUT --version V [--base URL]"
/// builds a content-server folder whose bundle addresses start with URL, by default the content server base
/// of the build settings, "--sign KEYFILE" signs its bundle list with the maker's private key, and "--force" replaces
/// the bundle of a version already in the folder (refused otherwise: a changed bundle is a new version).
/// Arguments are those after the command name.
/// </summary>
public static class PackCommand
{
    public const string Usage = "usage: storyhost pack DIR -o FILE | storyhost pack DIR --server OUT --version V [--base URL] [--sign KEYFILE] [--force]";

    /// <summary>Runs the command; 0 on success, 2 for a bad option, 1 when the content cannot be packed (its faults one a line).</summary>
    /// <param name="build">Gives the default base address, the content server base; the documented defaults when none.</param>
    /// <param name="settings">The settings the content is checked with, as a run would read them; the defaults when none.</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, BuildSettings? build = null, HostSettings? settings = null)
    {
        string? dir = null, file = null, server = null, version = null, baseUrl = null, keyFile = null;
        var force = false;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "-h" or "--help")
            {
                output.WriteLine(Usage);
                return 0;
            }
            if (a is "-o" or "--output" or "--server" or "--version" or "--base" or "--sign")
            {
                if (i + 1 >= args.Length)
                    return Fail(error, $"storyhost pack: {a} needs a value", 2);
                var value = args[++i];
                switch (a)
                {
                    case "-o" or "--output": file = value; break;
                    case "--server": server = value; break;
                    case "--version": version = value; break;
                    case "--sign": keyFile = value; break;
                    default: baseUrl = value; break;
                }
            }
            else if (a == "--force")
                force = true;
            else if (a.StartsWith('-'))
                return Fail(error, $"storyhost pack: unknown option {a}; {Usage}", 2);
            else if (dir is null)
                dir = a;
            else
                return Fail(error, $"storyhost pack: one content folder only (got {dir} and {a})", 2);
        }
        if (dir is null)
            return Fail(error, $"storyhost pack: no content folder given; {Usage}", 2);
        if ((file is null) == (server is null))
            return Fail(error, $"storyhost pack: give either -o FILE or --server OUT; {Usage}", 2);
        if (server is null && (version is not null || baseUrl is not null || keyFile is not null))
            return Fail(error, "storyhost pack: --version, --base and --sign go with --server", 2);
        if (server is null && force)
            return Fail(error, "storyhost pack: --force goes with --server", 2);
        if (server is not null && version is null)
            return Fail(error, "storyhost pack: --server needs --version V", 2);
        // The game takes content only over HTTPS, or plain HTTP from its own machine: a folder for another address would never play.
        if (baseUrl is not null && !StoryHost.Platform.Net.TransportPolicy.IsAllowed(baseUrl.Trim(), out var refused))
            return Fail(error, $"storyhost pack: --base {refused}", 1);

        if (File.Exists(dir))
            return Fail(error, $"storyhost pack: {dir} is a file; give the content folder to pack", 1);
        if (Directory.Exists(dir))
        {
            // Warnings are told and the content packed; an error is a fault the game would meet, so nothing is packed.
            var faults = ContentCheck.Faults(dir, settings);
            foreach (var fault in faults) error.WriteLine("storyhost pack: " + fault);
            if (faults.Any(f => f.IsError)) return 1;
        }

        var packer = new BundlePacker();
        try
        {
            if (file is not null)
            {
                var count = packer.PackBundle(dir, file);
                output.WriteLine($"packed {count} assets from {dir} into {file}");
            }
            else
            {
                var key = keyFile is null ? null : ReadKey(keyFile);
                var v = packer.PackServer(dir, server!, version!, baseUrl ?? (build ?? new BuildSettings()).ContentServerBase, key, force);
                output.WriteLine($"content server folder {server} now serves version {v}{(key is null ? "" : ", its bundle list signed")}");
            }
            return 0;
        }
        catch (PackException e)
        {
            return Fail(error, $"storyhost pack: {e.Message}", 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(error, $"storyhost pack: {e.Message}", 1);
        }
    }

    private static string ReadKey(string keyFile)
    {
        if (!File.Exists(keyFile))
            throw new PackException($"signing key {keyFile} does not exist (storyhost keys new DIR makes one)");
        return File.ReadAllText(keyFile);
    }

    private static int Fail(TextWriter error, string line, int code)
    {
        error.WriteLine(line);
        return code;
    }
}
