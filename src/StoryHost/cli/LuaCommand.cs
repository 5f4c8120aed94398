using System.Text;
using StoryHost.Boot;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Tween;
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

    private static readonly string[] OptionNames = ["frames", "content", "data", "profile", "lang", "sdk"];

    public string Name => "lua";
    public string Summary => "runs a Lua file in the game's script environment, or a prompt (storyhost lua [FILE])";
    public IReadOnlyList<CommandOption>? Options { get; } = RunOptions.Table.Where(o => OptionNames.Contains(o.Name)).ToList();
    public int MaxArguments => 1;

    public int Execute(CommandContext c)
    {
        var o = RunOptions.From(c.Options, c.Settings) with { Headless = true, FixedDt = 1.0 / 60 };
        GameSession.PrepareFolder(o.DataFolder);
        var engine = GameSession.Open(o, c.Host, out _);
        var loaded = false;
        if (GameSession.ContentFolder(o) is { } folder && Directory.Exists(folder)) DirectStart.Begin(() => loaded = true);
        else
        {
            ResourceManager.Instance.StartManager();
            loaded = true;
        }
        for (var i = 0; i < 600 && !loaded; i++) engine.RunFrame();
        if (!loaded) throw new UserError("the content did not load within 600 frames");
        var budget = o.Frames ?? DefaultSettleFrames;
        return Run(ResourceManager.Instance.Lua, c.Options.Arguments.FirstOrDefault(), Console.In, c.Out, c.Error,
            () => budget -= Settle(engine, budget));
    }

    /// <summary>Runs frames while routines or tweens are going, at most <paramref name="budget"/>; returns how many ran.</summary>
    public static int Settle(Engine engine, int budget)
    {
        var frames = 0;
        while (frames < budget && (engine.Routines.Count > 0 || Tweens.TotalPlayingTweens() > 0))
        {
            engine.RunFrame();
            frames++;
        }
        if (frames == budget && budget > 0 && (engine.Routines.Count > 0 || Tweens.TotalPlayingTweens() > 0))
            Debug.LogWarning($"stopped after {frames} frames with routines or tweens still running");
        return frames;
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
                error.WriteLine($"cannot read {file}: {e.Message}");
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

        var load = env.Global.GetFunction("load")!;
        var chunk = new StringBuilder();
        while (true)
        {
            output.Write(chunk.Length == 0 ? "> " : ">> ");
            output.Flush();
            var line = input.ReadLine();
            if (line == null) return 0;
            chunk.AppendLine(line);
            var text = chunk.ToString();
            // a bare expression prints its values
            var compiled = load.Call("return " + text, "=stdin");
            if (compiled[0] is not ScriptFunction)
            {
                compiled = load.Call(text, "=stdin");
                if (compiled[0] is not ScriptFunction)
                {
                    var message = compiled.Length > 1 ? compiled[1] as string ?? "" : "";
                    if (message.EndsWith("<eof>", StringComparison.Ordinal)) continue; // an open block: read on
                    chunk.Clear();
                    error.WriteLine(message);
                    continue;
                }
            }
            chunk.Clear();
            try
            {
                var results = ((ScriptFunction)compiled[0]!).Call();
                if (results.Length > 0) output.WriteLine(string.Join("\t", results.Select(Show)));
                settle?.Invoke();
            }
            catch (LuaScriptException e)
            {
                error.WriteLine(e.Message);
            }
        }
    }

    static string Show(object? v) => v switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
