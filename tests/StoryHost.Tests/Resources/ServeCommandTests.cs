/*
 * Runs the serve command inside the test process, with string writers in place of the console.
 * Wrong arguments must give an exit code and a single line of error; a good start must serve a
 * file over HTTP until its token is cancelled, then return 0.
 */
using StoryHost.Resources;

namespace StoryHost.Tests.Resources;

public class ServeCommandTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Code 2 goes with options that can't be parsed, 1 with a folder that isn't there. 70000 is a
    /// number but above 65535, the highest port.
    /// </summary>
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
        // TrimEnd drops the final line break, which would otherwise count as a second, empty line.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public async Task ServesUntilStoppedAndLogsEachRequest()
    {
        Directory.CreateDirectory(_dir["server"]);
        File.WriteAllText(_dir["server/version.txt"], "3.0");
        using var stop = new CancellationTokenSource();
        var output = new StringWriter();
        var started = new TaskCompletionSource<DevServer>();
        // Run blocks until cancelled, so it gets its own task. Port 0 lets the system pick a free
        // port, so the address is known only from the server passed to the callback.
        var run = Task.Run(() => ServeCommand.Run([_dir["server"], "--port", "0"], output, TextWriter.Null, stop.Token, started.SetResult));

        var server = await started.Task.WaitAsync(TimeSpan.FromSeconds(10));
        using (var http = new HttpClient())
            Assert.Equal("3.0", await http.GetStringAsync(server.BaseUrl + "/version.txt"));
        stop.Cancel();
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains("serve: GET /version.txt 200 3 bytes", output.ToString());
    }
}
