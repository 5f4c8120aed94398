/*
 * Renders a ScriptReference as Markdown files. Write creates the folders, then stores one string
 * per file: Index builds the list of classes, callbacks and modules, and the two Page overloads
 * build one class or one module. Nothing is shared between pages except the folder constants and
 * the rule that a class or module name is also its file name, so the relative links in Index, Page
 * and Link have to change together with the layout. Lua type text comes from r.Types, and Link
 * turns the class names in it into links.
 */
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace StoryHost.Script.Reference;

/// <summary>Writes the reference as Markdown: an index by subsystem, one page a class, one page a built-in module.</summary>
internal static partial class MarkdownReference
{
    public const string IndexFile = "index.md";
    /// <summary>
    /// ScriptReference.WriteTo deletes the class, module and picture folders recursively by these
    /// names before writing, so none may name a folder that holds anything else.
    /// </summary>
    public const string ClassFolder = "classes";
    public const string ModuleFolder = "modules";
    public const string PictureFolder = "pictures";

    /// <summary>Writes the pages; <paramref name="pictures"/> names, by class, its picture in <see cref="PictureFolder"/>.</summary>
    public static void Write(ScriptReference r, string dir, IReadOnlyDictionary<string, string>? pictures = null)
    {
        // Creating the subfolders also creates dir itself, which the index write below relies on
        // because WriteAllText does not make missing folders.
        Directory.CreateDirectory(Path.Combine(dir, ClassFolder));
        Directory.CreateDirectory(Path.Combine(dir, ModuleFolder));
        File.WriteAllText(Path.Combine(dir, IndexFile), Index(r));
        // A class without an entry in pictures, or a null dictionary, gives a null picture and so
        // a page without an image.
        foreach (var c in r.Classes)
            File.WriteAllText(Path.Combine(dir, ClassFolder, c.Name + ".md"), Page(r, c, pictures?.GetValueOrDefault(c.Name)));
        foreach (var m in r.Modules) File.WriteAllText(Path.Combine(dir, ModuleFolder, m.Name + ".md"), Page(m));
    }

    static string Index(ScriptReference r)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Script reference").AppendLine();
        sb.AppendLine("Everything scripts can reach: the classes of the global table `native` (`native.Name`), the script functions")
          .AppendLine("native code accepts, and the built-in modules. Written by `storyhost api` from the table the binding uses, so it")
          .AppendLine("lists exactly what the binding exposes. Editor annotations for the Lua language server are in `lua/`.").AppendLine();
        // Only the groups are sorted here; GroupBy keeps the source order within each, so classes
        // stay in the name order set by ScriptReference.Build.
        foreach (var group in r.Classes.GroupBy(c => c.Subsystem).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            sb.AppendLine($"## {group.Key}").AppendLine();
            foreach (var c in group) sb.AppendLine($"- [native.{c.Name}]({ClassFolder}/{c.Name}.md) ({c.Kind}){Dash(FirstSentence(c.Summary))}");
            sb.AppendLine();
        }
        sb.AppendLine("## Script functions that native code accepts").AppendLine();
        sb.AppendLine("Where a member takes one of these, pass a Lua function of that shape.").AppendLine();
        // Different delegate types can render to the same text, so Distinct works on the rendered
        // shapes and lists each once.
        foreach (var shape in r.Callbacks.Select(r.Types.Callback).Distinct()) sb.AppendLine($"- `{shape}`");
        sb.AppendLine("- `function|thread` where a member takes a routine (an enumerator): a function or a coroutine that yields").AppendLine();
        if (r.Modules.Count > 0)
        {
            sb.AppendLine("## Built-in modules").AppendLine();
            foreach (var m in r.Modules) sb.AppendLine($"- [`require(\"{m.Name}\")`]({ModuleFolder}/{m.Name}.md)");
            sb.AppendLine();
        }
        return sb.ToString();
    }

    static string Page(ScriptReference r, ClassEntry c, string? picture)
    {
        var sb = new StringBuilder();
        var self = Self(c.Name);
        sb.AppendLine($"# native.{c.Name}").AppendLine();
        if (c.Summary.Length > 0) sb.AppendLine(c.Summary).AppendLine();
        if (picture != null) sb.AppendLine($"![{c.Name} in the components room](../{PictureFolder}/{picture})").AppendLine();
        // Reflection joins a nested type to its outer one with '+', so Outer+Inner is shown as
        // Outer.Inner. The sentence stays open until the index link closes it, letting the base
        // clause slot in between.
        sb.Append($"{Capital(c.Kind)} `{c.Type.FullName?.Replace('+', '.') ?? c.Type.Name}`, subsystem {c.Subsystem}");
        // Base is the nearest exposed ancestor, so unexposed types between the two are skipped.
        // Its page lies in the same folder, hence a link without a path.
        if (c.Base != null) sb.Append($"; objects also have the members of [native.{c.Base}]({c.Base}.md), listed here too");
        sb.AppendLine(". [Index](../" + IndexFile + ")").AppendLine();

        if (c.Values.Count > 0)
        {
            sb.AppendLine("## Values").AppendLine().AppendLine("| Name | Value |").AppendLine("|---|---|");
            foreach (var v in c.Values) sb.AppendLine($"| `{v.Name}` | {Value(v.Value)} |");
            sb.AppendLine();
        }
        if (c.Constructors.Count > 0)
        {
            sb.AppendLine("## Construct").AppendLine();
            foreach (var s in c.Constructors) sb.AppendLine($"- `native.{c.Name}({Parameters(r, s)})`{Dash(s.Summary)}");
            sb.AppendLine();
        }
        if (c.Fields.Count > 0)
        {
            sb.AppendLine("## Fields and properties").AppendLine().AppendLine("| Name | Type | Access | Summary |").AppendLine("|---|---|---|---|");
            foreach (var f in c.Fields)
            {
                // An entry exists only for a name with a getter or a setter, so failing both read
                // tests leaves write-only.
                var access = f.CanRead && f.CanWrite ? "read, write" : f.CanRead ? "read-only" : "write-only";
                var where = f.IsStatic ? $"native.{c.Name}.{f.Name}" : $"{self}.{f.Name}";
                sb.AppendLine($"| `{f.Name}` | {Link(r.Types.Of(f.Type))} | {access}{(f.IsStatic ? ", static" : "")} | `{where}`{Dash(f.Summary)} |");
            }
            sb.AppendLine();
        }
        foreach (var (title, isStatic) in new[] { ("Methods", false), ("Static functions", true) })
        {
            var methods = c.Methods.Where(m => m.IsStatic == isStatic).ToList();
            if (methods.Count == 0) continue;
            sb.AppendLine($"## {title}").AppendLine();
            foreach (var m in methods)
            {
                sb.AppendLine($"### `{m.Name}`").AppendLine();
                if (m.Summary.Length > 0) sb.AppendLine(m.Summary).AppendLine();
                // The colon makes Lua pass the object as the first argument; static functions take
                // no object and are called with a dot.
                var call = isStatic ? $"native.{c.Name}.{m.Name}" : $"{self}:{m.Name}";
                // an overload's own summary, when it says something the group's does not
                foreach (var o in m.Overloads)
                    sb.AppendLine($"- `{call}({Parameters(r, o)})`{Returns(r, o)}{(o.Summary == m.Summary ? "" : Dash(o.Summary))}");
                sb.AppendLine();
            }
        }
        if (c.Events.Count > 0)
        {
            sb.AppendLine("## Events").AppendLine();
            foreach (var e in c.Events)
            {
                var owner = e.IsStatic ? $"native.{c.Name}" : self;
                sb.AppendLine($"### `{e.Name}`").AppendLine();
                sb.AppendLine($"`{owner}.{e.Name}:Add(fn)` and `{owner}.{e.Name}:Remove(fn)`, fn: `{r.Types.Of(e.Handler)}`{Dash(e.Summary)}").AppendLine();
            }
        }
        if (c.Operators.Count > 0)
        {
            sb.AppendLine("## Operators").AppendLine();
            foreach (var o in c.Operators) sb.AppendLine($"- `{o.Metamethod}`: `({Parameters(r, o.Signature)})`{Returns(r, o.Signature)}");
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// A module that is not a table, or has no listed members, has an empty Members list and gets
    /// the table header alone.
    /// </summary>
    static string Page(ModuleEntry m)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"# require(\"{m.Name}\")").AppendLine();
        sb.AppendLine($"A built-in module: `local m = require(\"{m.Name}\")`. [Index](../{IndexFile})").AppendLine();
        sb.AppendLine("| Name | Lua type |").AppendLine("|---|---|");
        foreach (var (key, type) in m.Members) sb.AppendLine($"| `{key}` | {type} |");
        return sb.ToString();
    }

    static string Parameters(ScriptReference r, SignatureEntry s) => string.Join(", ", s.Parameters.Select(p => Parameter(r, p)));

    static string Parameter(ScriptReference r, ParameterInfo p)
    {
        // A params array is passed from Lua as separate arguments, so the element type is shown:
        // params string[] names is listed as "..." with the type of string.
        if (p.IsDefined(typeof(ParamArrayAttribute))) return $"...: {r.Types.Of(p.ParameterType.GetElementType()!, parameter: true)}";
        // The question mark and the default are tested separately: a parameter marked optional
        // without a default value gets the mark but no "= value".
        var text = $"{p.Name}{(p.IsOptional ? "?" : "")}: {r.Types.Of(p.ParameterType, parameter: true)}";
        return p.HasDefaultValue ? text + " = " + LuaTypeNames.Literal(p.DefaultValue) : text;
    }

    /// <summary>
    /// Returns is null for void, which leaves out the arrow. Callers place this after the closing
    /// backtick, since Markdown would not render a link inside a code span.
    /// </summary>
    static string Returns(ScriptReference r, SignatureEntry s) => s.Returns == null ? "" : " → " + Link(r.Types.Of(s.Returns));

    /// <summary>Links the exposed classes a type names to their pages.</summary>
    static string Link(string luaType) => NativeName().Replace(luaType, m => $"[{m.Value}]({m.Groups[1].Value}.md)");

    /// <summary>
    /// The match ends at the first non-word character, so "native.Color[]" becomes
    /// "[native.Color](Color.md)[]". The target has no folder, so Link's output only resolves on
    /// pages inside ClassFolder.
    /// </summary>
    [GeneratedRegex(@"native\.(\w+)")]
    private static partial Regex NativeName();

    /// <summary>
    /// Enum members are shown by number, whatever their underlying type: one equal to 5 prints 5,
    /// not its name.
    /// </summary>
    static string Value(object? v) => v is Enum e ? Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture) : LuaTypeNames.Literal(v);

    /// <summary>
    /// Empty text yields nothing, so callers append the result unconditionally. Escaping turns
    /// "a|b" into ": a\|b", which keeps a summary inside its table cell.
    /// </summary>
    static string Dash(string text) => text.Length == 0 ? "" : ": " + text.Replace("|", "\\|");

    static string FirstSentence(string text)
    {
        // For "Moves it. Then stops." the match is at 8, and the slice up to 9 keeps the period. A
        // single sentence has no period followed by a space and is returned whole.
        var end = text.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? text : text[..(end + 1)];
    }

    /// <summary>
    /// Needs a non-empty string; the kinds set in ScriptReference.Describe all are.
    /// </summary>
    static string Capital(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>The name an object of the class has in the examples: "gameObject" for GameObject.</summary>
    public static string Self(string className) => char.ToLowerInvariant(className[0]) + className[1..];
}
