/*
 * Runs the lua command on a one-line script, with and without a script_memory_mb setting, and
 * checks what the script prints.
 */
using StoryHost.Tests.Cli;

namespace StoryHost.Tests.Script;

/// <summary>The scripts' limits reach the game's environment from the settings.</summary>
[Collection(ProgramFolder.Name)]
public sealed class ScriptLimitSettingsTests : IDisposable
{
    readonly CliHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    [Theory]
    [InlineData(new string[0], "true")]
    [InlineData(new[] { "--set", "script_memory_mb=32" }, "false\tnot enough memory")]
    public void TheMemoryLimitIsTheSettings(string[] options, string printed)
    {
        // The string takes 48 << 20 = 50,331,648 bytes, over the 32 MB setting; pcall turns the
        // failure into printed values, so the exit code stays 0.
        File.WriteAllText(_cli.PathOf("t.lua"), "print(pcall(function() return #string.rep('x', 48 << 20) end))");
        Assert.Equal(0, _cli.Run(["lua", .. options, _cli.PathOf("t.lua")]));
        Assert.StartsWith(printed, _cli.Out);
    }
}
