using System.Diagnostics;
using StoryHost.Tests.Platform.Net;

namespace StoryHost.Tests.Content;

/// <summary>Debian's nginx with the shipped content configuration, started through <c>scripts/nginx</c> on a free
/// loopback port with a prefix of the test's own, and stopped (SIGTERM, as Ctrl+C would) when disposed.</summary>
public sealed class NginxServer : IDisposable
{
    private readonly Process _script;
    private readonly TempFolder _prefix = new();

    public NginxServer(string servedDir)
    {
        Port = LoopbackServer.FreePort();
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(RepoRoot, "scripts", "nginx"), servedDir, "--port", Port.ToString(), "--prefix", _prefix.Path })
            start.ArgumentList.Add(a);
        _script = Process.Start(start)!;
        var ready = _script.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(20)) || ready.Result is not { } line || !line.StartsWith("serving ", StringComparison.Ordinal))
        {
            Dispose();
            throw new InvalidOperationException($"scripts/nginx did not start: {_script.StandardError.ReadToEnd()}");
        }
    }

    /// <summary>The nginx program, or none when it is not installed.</summary>
    public static string? Program =>
        new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The access log's lines so far: client, "request line", status, body bytes, range="...", if_none_match=...</summary>
    public string[] AccessLog
    {
        get
        {
            var file = Path.Combine(_prefix.Path, "logs", "access.log");
            return File.Exists(file) ? File.ReadAllLines(file) : [];
        }
    }

    private static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "StoryHost.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("the repository holding StoryHost.sln");
        }
    }

    public void Dispose()
    {
        if (!_script.HasExited)
        {
            using (var kill = Process.Start("kill", ["-TERM", _script.Id.ToString()]))
                kill.WaitForExit();
            if (!_script.WaitForExit(TimeSpan.FromSeconds(10)))
                _script.Kill(entireProcessTree: true);
        }
        _script.Dispose();
        _prefix.Dispose();
    }
}
