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
