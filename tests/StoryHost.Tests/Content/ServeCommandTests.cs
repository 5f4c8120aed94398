/*
 * Runs the serve command in-process, with string writers in place of the console, and checks its
 * exit code and what it prints. Bad arguments give 2, a missing folder or a taken port gives 1,
 * and a stop through the cancellation token gives 0. The tests that need a folder to serve make it
 * inside a TempFolder that goes away with the test.
 */
using System.Net;
using System.Net.Sockets;
using StoryHost.Cli;
using StoryHost.DevServer;
using StoryHost.Settings;

namespace StoryHost.Tests.Content;

public class ServeCommandTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(2, "--port needs a number", "--port", "http")]
    [InlineData(2, "--port needs a number", "--port", "70000")]
    [InlineData(2, "unknown option", "--verbose")]
    [InlineData(1, "does not exist", "--dir", "/nowhere/at/all")]
    public void UserErrorsPrintOneLine(int code, string message, params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(code, ServeCommand.Run(args, TextWriter.Null, error, CancellationToken.None));
        Assert.Contains(message, error.ToString());
        // The line break at the end is trimmed first, so one message gives one piece, and a stack
        // trace would give several.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public async Task ServesUntilStoppedAndLogsEachRequest()
    {
        Directory.CreateDirectory(_dir["server"]);
        File.WriteAllText(_dir["server/version.txt"], "3.0");
        using var stop = new CancellationTokenSource();
        var output = new StringWriter();
        var started = new TaskCompletionSource<DevelopmentServer>();
        // Port 0 lets the system pick a free port, so the address is known only from the server
        // handed to the started callback. Run blocks until it is stopped and therefore needs a
        // task of its own.
        var run = Task.Run(() => ServeCommand.Run([_dir["server"], "--port", "0"], output, TextWriter.Null, stop.Token, started.SetResult));

        // The time limits here turn a server that never starts or never stops into a failed test
        // instead of a hanging one.
        var server = await started.Task.WaitAsync(TimeSpan.FromSeconds(10));
        using (var http = new HttpClient())
            Assert.Equal("3.0", await http.GetStringAsync(server.BaseUrl + "/version.txt"));
        stop.Cancel();
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        // The log is read only after Run has returned, when the request is done and its line
        // written. The 3 bytes are the text "3.0".
        Assert.Contains("serve: GET /version.txt 200 3 bytes", output.ToString());
    }

    [Fact]
    public void TakenPortIsOneClearLine()
    {
        Directory.CreateDirectory(_dir["server"]);
        // A listener of the test's own holds the port for as long as the command tries to open it,
        // so the clash is certain.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            var port = ((IPEndPoint)taken.LocalEndpoint).Port;
            var error = new StringWriter();
            Assert.Equal(1, ServeCommand.Run([_dir["server"], "--port", port.ToString()], TextWriter.Null, error, CancellationToken.None));
            Assert.Contains($"cannot listen on 127.0.0.1:{port}", error.ToString());
            Assert.Single(error.ToString().TrimEnd().Split('\n'));
        }
        finally
        {
            taken.Stop();
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:81", 81)]
    [InlineData("http://localhost:9000/content", 9000)]
    [InlineData("https://cdn.example.com", ServeCommand.FallbackPort)]
    [InlineData("http://10.0.0.1:81", ServeCommand.FallbackPort)]
    public void DefaultPortFollowsTheContentServerBaseOnLoopback(string contentBase, int port)
    {
        Assert.Equal(port, ServeCommand.DefaultPort(new BuildSettings { ContentServerBase = contentBase }));
    }
}
