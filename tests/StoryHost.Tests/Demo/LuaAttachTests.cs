/*
 * Runs the attach prompt on a worker thread while the test thread steps the game, since the chunks
 * it sends are executed by the game's own frames. The second test attaches to a socket path that
 * does not exist and reads the error shown to the user.
 */
using StoryHost.Cli;
using StoryHost.DevTools;

namespace StoryHost.Tests.Demo;

/// <summary>`storyhost lua --attach`: a prompt whose chunks run inside the running game, on its main thread.</summary>
public sealed class LuaAttachTests
{
    [Fact]
    public async Task ThePromptRunsChunksInTheGameAndKeepsItsState()
    {
        using var h = new DemoHarness().Play();
        // Declared after the harness, so it is disposed first and the server object goes while the
        // game still exists.
        using var server = new DisposeOnEnd(LuaAttachServer.Place(h.Data));
        var output = new StringWriter();
        var error = new StringWriter();
        // The if block spans three lines and must be held until its end arrives. The error comes
        // before the last line to show that the prompt carries on after a failing chunk.
        var input = new StringReader("x = App.Save.data.coin + 1\nif x then\nprint('coins', x)\nend\nerror('oops')\nnative.GameObject.Find('MainCanvas') ~= nil\n");
        var prompt = Task.Run(() => LuaCommand.Attach(LuaAttach.SocketPath(h.Data), input, output, error));
        // Waiting on the task without stepping would leave the chunks unrun; the limit of 1000
        // frames turns a hang into a failure.
        for (var i = 0; i < 1000 && !prompt.IsCompleted; i++)
        {
            h.T.Step();
            Thread.Sleep(2); // the prompt's lines come from its own thread
        }
        Assert.True(prompt.IsCompleted, "the prompt did not end");
        Assert.Equal(0, await prompt);
        // The longer prompt is removed first, because taking "> " out of ">> " would leave a stray
        // ">".
        var lines = output.ToString().Replace(">> ", "").Replace("> ", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The coins start at 100, so x is 101, and printing it from a later chunk shows that
        // globals last between chunks.
        Assert.Equal(["coins\t101", "true"], lines.Select(l => l.Trim()));
        Assert.Contains("oops", error.ToString());
    }

    [Fact]
    public void WithNoGameItSaysHowToStartOne()
    {
        var e = Assert.Throws<StoryHost.Settings.UserError>(() =>
            LuaCommand.Attach(Path.Combine(Path.GetTempPath(), "no-game-" + Guid.NewGuid().ToString("N")[..8], "lua.sock"), TextReader.Null, TextWriter.Null, TextWriter.Null));
        Assert.Contains("storyhost run --watch", e.Message);
    }

    private sealed class DisposeOnEnd(LuaAttachServer server) : IDisposable
    {
        public void Dispose() => StoryHost.Platform.Core.Object.DestroyImmediate(server.gameObject);
    }
}
