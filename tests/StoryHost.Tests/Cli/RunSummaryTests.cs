using StoryHost.Cli;

namespace StoryHost.Tests.Cli;

/// <summary>The run's closing line names its errors in words; the terminal gets a script's traceback without the program's frames.</summary>
public class RunSummaryTests
{
    private const string Head = "storyhost run: the log has ";

    [Theory]
    [InlineData("", 3, true, "0 errors and 3 warnings: log.txt")]
    [InlineData("Check Version Failed!!|Version check at http://127.0.0.1:81/version.txt: refused", 0, true,
        "2 errors and 0 warnings: log.txt; the error: no content server at the default address http://127.0.0.1:81 (refused); nothing is updated. Serve one with storyhost serve DIR --port N and give its address with --set content_server_base=URL")]
    [InlineData("Check Version Failed!!|Version check at http://127.0.0.1:9/version.txt: refused", 0, false,
        "2 errors and 0 warnings: log.txt; the error: the content server at http://127.0.0.1:9 did not answer the version check (refused); the installed content plays")]
    [InlineData("boom\nstack traceback:\n\tLua/x.lua.txt:1|boom|other", 1, true, "3 errors and 1 warning: log.txt; the errors: boom; other")]
    [InlineData("a|b|c|d|e|f", 0, true, "6 errors and 0 warnings: log.txt; the errors: a; b; c; d; and 2 more")]
    public void Each_error_is_named_once_and_a_known_one_in_words(string errors, int warnings, bool defaultServer, string expected)
    {
        var list = errors.Length == 0 ? [] : errors.Split('|');
        Assert.Equal(Head + expected, RunSummary.Line(list, warnings, "log.txt", defaultServer));
    }

    [Fact]
    public void The_terminal_gets_the_scripts_traceback_without_the_programs_frames()
    {
        var stack = "stack traceback:\n\tLua/Game/Home.lua.txt:3: in function 'open'\n" +
            "   at StoryHost.Script.ScriptBinding.ProtectedCall(IntPtr L) in /src/ScriptBinding.cs:line 172\n   at StoryHost.Script.LuaEnv.DoString(Byte[] chunk)";
        Assert.Equal("stack traceback:\n\tLua/Game/Home.lua.txt:3: in function 'open'", RunCommand.ScriptFrames(stack));
    }
}
