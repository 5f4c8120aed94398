using System.Text.RegularExpressions;
using StoryHost.Script;
using StoryHost.Script.Proto;

namespace StoryHost.Fuzz;

/// <summary>A script environment with the protocol-buffer modules, as the game gives scripts, and the rule that tells
/// a script error from a host fault: the host turns any exception into an error message, so one that names a .NET
/// exception type is a fault that escaped the reader.</summary>
internal sealed partial class FuzzScripts
{
    public readonly LuaEnv Env = new(new GenConfig());

    public FuzzScripts() => ProtoModules.AddTo(Env);

    /// <summary>Runs a chunk that returns nil, or the error text a pcall inside it caught.</summary>
    public void Run(string chunk, string chunkName, byte[] input, Func<string, bool> clean)
    {
        Env.Global.Set("INPUT", input);
        var error = Env.DoString(chunk, chunkName).FirstOrDefault() as string;
        if (error != null && (HostException().IsMatch(error) || !clean(error)))
            throw new FuzzFinding(error);
    }

    [GeneratedRegex(@"\b\w*Exception: ")]
    private static partial Regex HostException();

    /// <summary>The repository this harness was built in (tools/fuzz builds it under out/).</summary>
    public static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StoryHost.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
