using System.Net.Sockets;
using StoryHost.Boot;
using StoryHost.DevTools;
using StoryHost.Host;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>`lua`: runs a Lua file, or chunks typed at a prompt, in the game's script environment on a headless
/// engine with the content loaded, for content authors.</summary>
public sealed class LuaCommand : ICommand
{
    /// <summary>Frames a chunk's routines and tweens may take to finish when --frames does not say (ten minutes of game time).</summary>
    public const int DefaultSettleFrames = 36_000;

    private static readonly string[] _optionNames = ["frames", "content", "data", "profile", "lang", "sdk"];

    public string Name => "lua";
    public string Summary => "runs a Lua file in the game's script environment, or a prompt (storyhost lua [FILE])";
    public IReadOnlyList<CommandOption>? Options { get; } =
    [
        .. RunOptions.Table.Where(o => _optionNames.Contains(o.Name)),
        new("attach", null, "run the prompt's chunks inside the game that `run --watch` plays on the same data folder"),
    ];
    public int MaxArguments => 1;

    public int Execute(CommandContext c)
    {
        var o = RunOptions.From(c.Options, c.Settings) with { Headless = true, FixedDt = 1.0 / 60, DeveloperTools = false };
        if (c.Options.Has("attach")) return Attach(LuaAttach.SocketPath(o.DataFolder), Console.In, c.Out, c.Error);
        GameHost.PrepareFolder(o.DataFolder);
        using var host = new GameHost(c.ShapeHost(o));
        var loaded = false;
        if (o.ContentFolder is { } folder && Directory.Exists(folder)) DirectStart.Begin(() => loaded = true);
        else
        {
            Services.Sdk.EnsureHubs();
            ResourceManager.Instance.StartManager();
            loaded = true;
        }
        if (!host.RunUntil(() => loaded, 600)) throw new UserError("the content did not load within 600 frames");
        var budget = o.Frames ?? DefaultSettleFrames;
        return Run(ResourceManager.Instance.Lua, c.Options.Arguments.FirstOrDefault(), Console.In, c.Out, c.Error,
            () => budget -= host.Settle(budget));
    }

    /// <summary>The prompt, run by the game listening on <paramref name="socketPath"/>.</summary>
    public static int Attach(string socketPath, TextReader input, TextWriter output, TextWriter error)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try { socket.Connect(new UnixDomainSocketEndPoint(socketPath)); }
        catch (SocketException e)
        {
            throw new UserError($"no game to attach to at {socketPath} ({e.Message}): start one with `storyhost run --watch` on the same --data");
        }
        var more = false;
        while (true)
        {
            output.Write(more ? ">> " : "> ");
            output.Flush();
            var line = input.ReadLine();
            if (line == null) return 0;
            LuaAttach.Send(socket, line);
            if (LuaAttach.Receive(socket) is not { } text || LuaAttach.Decode(text) is not { } answer)
            {
                error.WriteLine("the game has gone");
                return 1;
            }
            output.Write(answer.Output);
            error.Write(answer.Error);
            more = answer.More;
        }
    }

    /// <summary>Returns the exit code: 0 when the file's chunk returns normally, 1 on a script error (its traceback
    /// goes to error). Without a file, reads chunks from input until it ends; a failing chunk does not end the prompt.
    /// <paramref name="settle"/> runs after each chunk, to let what it started finish.</summary>
    public static int Run(LuaEnv env, string? file, TextReader input, TextWriter output, TextWriter error, Action? settle = null)
    {
        env.Print = output.WriteLine;
        if (file != null)
        {
            byte[] code;
            try { code = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"storyhost lua: cannot read {file}: {e.Message}");
                return 1;
            }
            try
            {
                env.DoString(code, "@" + Path.GetFileName(file));
                settle?.Invoke();
                return 0;
            }
            catch (LuaScriptException e)
            {
                error.WriteLine(e.Message);
                return 1;
            }
        }

        var prompt = new LuaPrompt(env);
        while (true)
        {
            output.Write(prompt.Continuing ? ">> " : "> ");
            output.Flush();
            var line = input.ReadLine();
            if (line == null) return 0;
            if (prompt.Feed(line, output, error)) settle?.Invoke();
        }
    }
}
