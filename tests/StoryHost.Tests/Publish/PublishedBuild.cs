using System.Diagnostics;
using StoryHost.Tests.Content;

namespace StoryHost.Tests.Publish;

/// <summary>The desktop release made once by scripts/publish and unpacked into an empty folder, and a way to start its
/// program as a player's machine would: no .NET SDK on the PATH, the per-user folders in a scratch home.</summary>
public sealed class PublishedBuild : IDisposable
{
    private readonly TempFolder _scratch = new();

    private readonly Lazy<string> _commands;

    public PublishedBuild()
    {
        _commands = new(CommandsWithoutDotnet);
        var dist = _scratch["dist"];
        var studio = _scratch["studio.json"];
        File.WriteAllText(studio, $"{{ \"title\": \"{Title}\", \"store_page\": \"{StorePage}\" }}");
        var (code, output) = Start("bash", RepositoryRoot, BuildMachine(), Path.Combine(RepositoryRoot, "scripts", "publish"),
            "--out", dist, "--version", "0.0.0-test", "--settings", studio);
        if (code != 0) throw new InvalidOperationException("scripts/publish failed:\n" + output);
        Archive = Path.Combine(dist, "storyhost-0.0.0-test-linux-x64.tar.gz");
        Directory.CreateDirectory(_scratch["unpacked"]);
        (code, output) = Start("tar", _scratch.Path, null, "-xzf", Archive, "-C", _scratch["unpacked"]);
        if (code != 0) throw new InvalidOperationException("the archive does not unpack:\n" + output);
        Folder = Path.Combine(_scratch["unpacked"], "storyhost-0.0.0-test-linux-x64");
        Directory.CreateDirectory(Home);
        // Nothing of the build machine's output may be used: the folder beside the archive goes.
        Directory.Delete(Path.Combine(dist, "storyhost-0.0.0-test-linux-x64"), recursive: true);
    }

    /// <summary>What the studio's settings file of this build sets.</summary>
    public const string Title = "Starlit Letters", StorePage = "https://example.com/starlit";

    public string Archive { get; }

    /// <summary>The unpacked program's folder.</summary>
    public string Folder { get; }

    /// <summary>The scratch home of the player; the program's per-user data folder is under it.</summary>
    public string Home => _scratch["home"];

    /// <summary>The player's data folder, named after the game.</summary>
    public string DataFolder => Path.Combine(Home, ".local", "share", Title);

    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>The environment of a player's machine: this one's PATH without any folder holding dotnet, no .NET
    /// variables, a home of its own; the display stays, for window runs.</summary>
    public Dictionary<string, string?> PlayerMachine()
    {
        var env = BuildMachine();
        foreach (var key in env.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("XDG_", StringComparison.Ordinal)).ToList())
            env[key] = null;
        env["PATH"] = _commands.Value;
        env["HOME"] = Home;
        // Were the program to look for a shared runtime, it would find none.
        env["DOTNET_ROOT"] = Path.Combine(Home, "no-dotnet");
        return env;
    }

    /// <summary>Runs the unpacked program to its end (at most three minutes).</summary>
    public (int Code, string Output) Run(params string[] args) => Start(Path.Combine(Folder, "storyhost"), Folder, PlayerMachine(), args);

    public static (int Code, string Output) Start(string program, string folder, Dictionary<string, string?>? env, params string[] args)
    {
        using var p = Process.Start(StartInfo(program, folder, env, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(true);
            throw new TimeoutException($"{program} did not finish within three minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public static ProcessStartInfo StartInfo(string program, string folder, Dictionary<string, string?>? env, params string[] args)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new())
            if (v == null) start.Environment.Remove(k); else start.Environment[k] = v;
        return start;
    }

    // A folder that links every command of this machine's PATH but dotnet, so the machine's tools stay at hand.
    private string CommandsWithoutDotnet()
    {
        var bin = _scratch["bin"];
        Directory.CreateDirectory(bin);
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Where(Directory.Exists))
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                var name = Path.GetFileName(file);
                var link = Path.Combine(bin, name);
                if (name != "dotnet" && !File.Exists(link)) File.CreateSymbolicLink(link, file);
            }
        return bin;
    }

    // The test host's own MSBuild and test-runner variables would steer the nested dotnet publish.
    private static Dictionary<string, string?> BuildMachine()
    {
        var env = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k) env[k] = e.Value as string;
        foreach (var key in env.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.Ordinal)
                     || k is "MSBuildExtensionsPath" or "MSBuildSDKsPath" or "DOTNET_HOST_PATH").ToList())
            env[key] = null;
        return env;
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "StoryHost.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    public void Dispose() => _scratch.Dispose();
}
