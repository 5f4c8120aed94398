using System.Text;

namespace StoryHost.Script;

/// <summary>An interactive prompt on an environment: lines go in one at a time; a complete chunk runs (a bare
/// expression prints its values), an open block waits for more lines, and an error is shown without ending the prompt.</summary>
public sealed class LuaPrompt(LuaEnv env)
{
    private readonly StringBuilder _chunk = new();
    private readonly ScriptFunction _load = env.Global.GetFunction("load") ?? throw new InvalidOperationException("the environment has no load");

    /// <summary>Whether the lines so far are an open block waiting for more.</summary>
    public bool Continuing => _chunk.Length > 0;

    /// <summary>Takes one line; returns true when it completed a chunk, which then ran (false: an open block reads on).</summary>
    public bool Feed(string line, TextWriter output, TextWriter error)
    {
        _chunk.AppendLine(line);
        var text = _chunk.ToString();
        var compiled = _load.Call("return " + text, "=stdin");
        if (compiled[0] is not ScriptFunction)
        {
            compiled = _load.Call(text, "=stdin");
            if (compiled[0] is not ScriptFunction)
            {
                var message = compiled.Length > 1 ? compiled[1] as string ?? "" : "";
                if (message.EndsWith("<eof>", StringComparison.Ordinal)) return false;
                _chunk.Clear();
                error.WriteLine(message);
                return true;
            }
        }
        _chunk.Clear();
        var print = env.Print;
        env.Print = output.WriteLine;
        try
        {
            var results = ((ScriptFunction)compiled[0]!).Call();
            if (results.Length > 0) output.WriteLine(string.Join("\t", results.Select(Show)));
        }
        catch (LuaScriptException e) { error.WriteLine(e.Message); }
        finally { env.Print = print; }
        return true;
    }

    private static string Show(object? v) => v switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
