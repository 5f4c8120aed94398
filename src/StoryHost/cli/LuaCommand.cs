using System.Text;
using StoryHost.Script;

namespace StoryHost.Cli;

/// <summary>Runs a Lua file, or chunks typed at a prompt, in a game script environment, for content authors.</summary>
public static class LuaCommand
{
    /// <summary>Returns the exit code: 0 when the file's chunk returns normally, 1 on a script error (its traceback
    /// goes to error). Without a file, reads chunks from input until it ends; a failing chunk does not end the prompt.</summary>
    public static int Run(LuaEnv env, string? file, TextReader input, TextWriter output, TextWriter error)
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
