using StoryHost.Cli;
using StoryHost.Host;
using StoryHost.Script;

namespace StoryHost.Tests.Cli;

public class LuaCommandTests : IDisposable
{
    readonly LuaEnv _env = new(GameSurface.Config);
    readonly string _dir = Directory.CreateTempSubdirectory("luacmd").FullName;

    public void Dispose()
    {
        _env.Dispose();
        Directory.Delete(_dir, true);
    }

    (int code, string output, string error) RunFile(string source)
    {
        var path = Path.Combine(_dir, "script.lua");
        File.WriteAllText(path, source);
        var (output, error) = (new StringWriter(), new StringWriter());
        int code = LuaCommand.Run(_env, path, TextReader.Null, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("print('你好', 1, nil, native.Vector3(1, 2, 3).y)", 0, "你好\t1\tnil\t2.0\n", "")]
    [InlineData("print('a') error('stop here')", 1, "a\n", "script.lua:1: stop here")]
    [InlineData("os.exit(0)", 1, "", "attempt to call a nil value (field 'exit')")]
    [InlineData("return +", 1, "", "script.lua:1:")]
    public void FileRunsWithPrintToOutputAndErrorsToError(string source, int code, string output, string error)
    {
        var r = RunFile(source);
        Assert.Equal(code, r.code);
        Assert.Equal(output, r.output.Replace("\r\n", "\n"));
        Assert.Contains(error, r.error);
    }

    [Fact]
    public void PromptEvaluatesExpressionsBlocksAndSurvivesErrors()
    {
        var input = new StringReader("1 + 2\nfor i = 1, 2 do\nprint(i)\nend\nerror('oops')\nx = 5\nx * 2\n");
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, LuaCommand.Run(_env, null, input, output, error));
        var lines = output.ToString().Replace(">> ", "").Replace("> ", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["3", "1", "2", "10"], lines.Select(l => l.Trim()));
        Assert.Contains("oops", error.ToString());
    }
}

/// <summary>`storyhost lua` on the demo content: the game's own environment, with time running for what a chunk starts.</summary>
[Collection(ProgramFolder.Name)]
public sealed class LuaCommandGameTests : IDisposable
{
    readonly CliHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    int RunFile(string source, params string[] options)
    {
        File.WriteAllText(_cli.PathOf("t.lua"), source);
        return _cli.Run(["lua", "--content", StoryHost.Tests.Demo.DemoHarness.ContentDir, .. options, _cli.PathOf("t.lua")]);
    }

    [Fact]
    public void AFileSeesTheEngineTheContentModulesAndTheExportedClasses()
    {
        var code = RunFile("""
            print(native.Time.deltaTime, native.ResourceManager.Instance.VersionStr ~= nil)
            print(type(require("Game/Lang")), type(require("proto").encode))
            print(native.NetworkUtil.Base64Encode("hi"), native.OnQuitGameCtl ~= nil, native.LittleGameDoTween ~= nil)
            local host = native.GameObject("host"):AddComponent(native.GameBehaviour)
            host:StartCoroutine(function()
              coroutine.yield(native.WaitForSeconds(2))
              print("waited", native.Time.time >= 2)
            end)
            """, "--set", "title=Lua test");
        Assert.True(code == 0, _cli.Err);
        Assert.Equal(["0.0\ttrue", "table\tfunction", "aGk=\ttrue\ttrue", "waited\ttrue"], _cli.Out.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void FramesBoundsWhatAChunkStarted()
    {
        var code = RunFile("""
            native.GameObject("host"):AddComponent(native.GameBehaviour):StartCoroutine(function()
              coroutine.yield(native.WaitForSeconds(100))
              print("never")
            end)
            """, "--frames", "30");
        Assert.Equal(0, code);
        Assert.DoesNotContain("never", _cli.Out);
    }

    [Fact]
    public void AScriptErrorExitsOneWithTheTraceback()
    {
        Assert.Equal(1, RunFile("require('Game/Nothing')"));
        Assert.Contains("no module 'Game/Nothing' in the content", _cli.Err);
        Assert.Contains("stack traceback:", _cli.Err);
    }
}
