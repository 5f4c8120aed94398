using System.Net.Sockets;
using System.Runtime.InteropServices;
using StoryHost.DevServer;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>
/// The command line of the development server: "[DIR] [--dir DIR] [--port N]" serves a content-server
/// folder on 127.0.0.1 until interrupted, by default on the port of the build settings' content server base
/// when that is a loopback address. Arguments are those after the command name.
/// </summary>
public static class ServeCommand
{
    public const int FallbackPort = 8081;
    public const string DefaultDir = "out/server";
    public const string Usage = "usage: storyhost serve [DIR] [--dir DIR] [--port N]";

    /// <summary>Runs until Ctrl+C or SIGTERM; 0 after a clean stop, 2 for a bad option, 1 when the server cannot start.</summary>
    public static int Run(string[] args, BuildSettings build)
    {
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return Run(args, Console.Out, Console.Error, stop.Token, build: build);
    }

    /// <param name="build">The build settings: the default port and the game API's id and key; the documented defaults when none.</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, CancellationToken stop, Action<DevelopmentServer>? started = null,
        BuildSettings? build = null)
    {
        build ??= new BuildSettings();
        string? dir = null;
        var port = DefaultPort(build);
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "-h" or "--help")
            {
                output.WriteLine(Usage);
                return 0;
            }
            if (a is "--dir" or "--port")
            {
                if (i + 1 >= args.Length)
                    return Fail(error, $"storyhost serve: {a} needs a value", 2);
                var value = args[++i];
                if (a == "--dir")
                    dir = value;
                else if (!int.TryParse(value, out port) || port is < 0 or > 65535)
                    return Fail(error, $"storyhost serve: --port needs a number from 0 to 65535, not {value}", 2);
            }
            else if (a.StartsWith('-'))
                return Fail(error, $"storyhost serve: unknown option {a}; {Usage}", 2);
            else if (dir is null)
                dir = a;
            else
                return Fail(error, $"storyhost serve: one folder only (got {dir} and {a})", 2);
        }
        dir ??= DefaultDir;
        if (!Directory.Exists(dir))
            return Fail(error, $"storyhost serve: folder {dir} does not exist (build one with: storyhost pack CONTENT --server {dir} --version 1.0)", 1);

        var sink = TextWriter.Synchronized(output);
        using var server = new DevelopmentServer(dir, port, line => sink.WriteLine("serve: " + line), build: build);
        try
        {
            server.Start();
        }
        catch (SocketException e)
        {
            return Fail(error, $"storyhost serve: cannot listen on 127.0.0.1:{port} ({e.Message}); choose another with --port N", 1);
        }
        sink.WriteLine($"serving {Path.GetFullPath(dir)} at {server.BaseUrl} (Ctrl+C stops)");
        sink.WriteLine($"game server form posts at {server.BaseUrl}/load and /save"
            + (LoopbackHttpPort(build.GameServerBase) == server.Port ? "" : $" (the game posts to {build.GameServerBase}: set game_server_base to {server.BaseUrl})"));
        started?.Invoke(server);
        stop.WaitHandle.WaitOne();
        return 0;
    }

    /// <summary>The port of the content server base when it is plain HTTP on loopback, else <see cref="FallbackPort"/>.</summary>
    public static int DefaultPort(BuildSettings build) => LoopbackHttpPort(build.ContentServerBase) ?? FallbackPort;

    /// <summary>The port of <paramref name="address"/> when it is plain HTTP on loopback (where this server listens), else none.</summary>
    private static int? LoopbackHttpPort(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) && u.IsLoopback && u.Scheme == "http" ? u.Port : null;

    private static int Fail(TextWriter error, string line, int code)
    {
        error.WriteLine(line);
        return code;
    }
}
