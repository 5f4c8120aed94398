/*
 * Turns a ScriptReference into Lua source that holds declarations and annotations but no
 * behaviour. Write drives it: Native renders the exposed classes into one file, and Module renders
 * a built-in module into its own. Within Native, enumerations go to Enum and other types to Class,
 * which hands method groups to Definition. Function, Param, Element, Note and Summary build the
 * pieces of text those share. Nothing is kept between calls; output goes into a StringBuilder in
 * order, and that order matters because an annotation belongs to the statement that follows it.
 */
using System.Reflection;
using System.Text;

namespace StoryHost.Script.Reference;

/// <summary>Writes annotation files for the Lua language server (`---@class`, `---@field`, `---@param`, `---@return`,
/// `---@overload`, `---@enum`): native.lua for the global table native, and one file a built-in module, placed where
/// require finds it ("proto.io" in proto/io.lua).</summary>
internal static class LuaAnnotations
{
    public const string Folder = "lua";
    public const string NativeFile = "native.lua";

    /// <summary>The class of the event fields: obj.Event:Add(fn), obj.Event:Remove(fn).</summary>
    public const string EventClass = "ScriptEvent";

    /// <summary>
    /// Reserved words cannot name a Lua parameter, so Param alters a name found here. The match is
    /// case-sensitive: "end" is caught, "End" is not.
    /// </summary>
    static readonly HashSet<string> _keywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil",
        "not", "or", "repeat", "return", "then", "true", "until", "while",
    ];

    /// <summary>
    /// Existing files of the same name are overwritten; nothing is deleted from the folder.
    /// </summary>
    public static void Write(ScriptReference r, string dir)
    {
        var folder = Path.Combine(dir, Folder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, NativeFile), Native(r));
        foreach (var m in r.Modules)
        {
            var file = Path.Combine(folder, m.Name.Replace('.', Path.DirectorySeparatorChar) + ".lua");
            // A dotted module name puts its file in a subfolder, which must exist before the file
            // is written.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, Module(m));
        }
    }

    static string Native(ScriptReference r)
    {
        var sb = new StringBuilder();
        sb.AppendLine("---@meta");
        sb.AppendLine("-- Written by `storyhost api` from the binding's registration table: what scripts reach through `native`.");
        sb.AppendLine();
        sb.AppendLine("---The native classes scripts may use (read-only).");
        sb.AppendLine("---@class native");
        sb.AppendLine("native = {}");
        sb.AppendLine();
        sb.AppendLine($"---An event of a native object: add and remove the same function.");
        sb.AppendLine($"---@class {EventClass}");
        sb.AppendLine($"---@field Add fun(self: {EventClass}, fn: function)");
        sb.AppendLine($"---@field Remove fun(self: {EventClass}, fn: function)");
        sb.AppendLine();
        // The cast gives the conditional a delegate type, which the lambda lacks by itself; the
        // lambda captures r because Class looks up type names and Enum does not.
        foreach (var c in r.Classes) (c.Type.IsEnum ? (Action<StringBuilder, ClassEntry>)Enum : (s, x) => Class(s, r, x))(sb, c);
        return sb.ToString();
    }

    static void Enum(StringBuilder sb, ClassEntry c)
    {
        Summary(sb, c.Summary);
        sb.AppendLine($"---@enum native.{c.Name}");
        sb.AppendLine($"native.{c.Name} = {{");
        // The value is a boxed enum member; converting it to a 64-bit integer writes its number
        // instead of its name.
        foreach (var v in c.Values) sb.AppendLine($"  {v.Name} = {Convert.ToInt64(v.Value, System.Globalization.CultureInfo.InvariantCulture)},");
        sb.AppendLine("}").AppendLine();
    }

    static void Class(StringBuilder sb, ScriptReference r, ClassEntry c)
    {
        Summary(sb, c.Summary);
        sb.AppendLine($"---@class native.{c.Name}{(c.Base != null ? " : native." + c.Base : "")}");
        foreach (var v in c.Values)
            sb.AppendLine($"---@field {v.Name} {r.Types.Of(v.Value?.GetType() ?? typeof(object))} constant {LuaTypeNames.Literal(v.Value)}");
        foreach (var f in c.Fields)
        {
            // Empty entries are filtered out before joining, so a static field that cannot be
            // written gives "static, read-only" and a plain read-write one gives no note.
            var notes = string.Join(", ", new[] { f.IsStatic ? "static" : "", f.CanWrite ? "" : "read-only", f.CanRead ? "" : "write-only" }.Where(n => n.Length > 0));
            sb.AppendLine($"---@field {f.Name} {r.Types.Of(f.Type)}{Note(notes, f.Summary)}");
        }
        foreach (var e in c.Events)
            sb.AppendLine($"---@field {e.Name} {EventClass}{Note(e.IsStatic ? "static" : "", $"handler {r.Types.Of(e.Handler)}. {e.Summary}".Trim())}");
        // Constructors become overloads of the class itself without a self parameter, so they
        // describe calling the class table.
        foreach (var s in c.Constructors) sb.AppendLine($"---@overload {Function(r, s, selfType: null, returns: s.Returns)}");
        foreach (var o in c.Operators)
        {
            // The first parameter is the left operand, so the second gives the type to name. A
            // unary operator has none, and "__unm" is written without parentheses; the slice below
            // drops the two underscores, so "__add" becomes "add".
            var other = o.Signature.Parameters.Skip(1).Select(p => r.Types.Of(p.ParameterType)).FirstOrDefault();
            var returns = o.Signature.Returns != null ? r.Types.Of(o.Signature.Returns) : "nil";
            sb.AppendLine($"---@operator {o.Metamethod[2..]}{(o.Metamethod == "__unm" ? "" : $"({other})")}: {returns}");
        }
        // This assignment ends the annotation block above, and must precede the functions below,
        // which are defined on the table.
        sb.AppendLine($"native.{c.Name} = {{}}").AppendLine();

        foreach (var m in c.Methods)
        {
            // An overload that gives back what it is handed (a component by its class, a copy of an object) is
            // declared generically, so that AddComponent(native.Image) is known to be a native.Image; each such
            // overload is a definition of its own, as an @overload line cannot be generic.
            var generic = m.Overloads.Where(o => Generic(o) != null).ToList();
            // The remaining overloads share one definition: the first supplies the function's
            // parameters, and the others become overload lines.
            var plain = m.Overloads.Except(generic).ToList();
            foreach (var o in generic) Definition(sb, r, c, m, o, []);
            if (plain.Count > 0) Definition(sb, r, c, m, plain[0], plain.Skip(1));
        }
    }

    static void Definition(StringBuilder sb, ScriptReference r, ClassEntry c, MethodEntry m, SignatureEntry first, IEnumerable<SignatureEntry> overloads)
    {
        Summary(sb, m.Summary);
        var generic = Generic(first);
        if (generic is { } g) sb.AppendLine($"---@generic T : {r.Types.Of(g.Bound)}");
        foreach (var p in first.Parameters)
            sb.AppendLine($"---@param {Param(p)} {(generic?.Parameter == p ? "T" : r.Types.Of(Element(p), parameter: true))}");
        if (first.Returns != null) sb.AppendLine($"---@return {(generic != null ? (first.Returns.IsArray ? "T[]" : "T") : r.Types.Of(first.Returns))}");
        // The fun(...) form has no colon syntax, so an instance method's overloads name self
        // explicitly.
        foreach (var o in overloads)
            sb.AppendLine($"---@overload {Function(r, o, m.IsStatic ? null : "native." + c.Name, o.Returns)}");
        // The "?" mark is annotation syntax and would not parse in a Lua parameter list.
        var names = string.Join(", ", first.Parameters.Select(p => Param(p).TrimEnd('?')));
        sb.AppendLine($"function native.{c.Name}{(m.IsStatic ? "." : ":")}{m.Name}({names}) end").AppendLine();
    }

    /// <summary>The parameter a signature's result takes its class from, and the class it is at least: a class
    /// handed as a System.Type (GetComponent(type)), or a first parameter of the result's own open class (Instantiate(original)).</summary>
    static (ParameterInfo Parameter, Type Bound)? Generic(SignatureEntry s)
    {
        if (s.Returns is not { } returns) return null;
        var bound = returns.IsArray ? returns.GetElementType()! : returns;
        // A sealed class leaves T nothing narrower to be, and object as a bound says nothing;
        // value types and interfaces fail IsClass.
        if (!bound.IsClass || bound.IsSealed || bound == typeof(string) || bound == typeof(object)) return null;
        if (s.Parameters.FirstOrDefault(p => p.ParameterType == typeof(Type)) is { } type) return (type, bound);
        // Arrays are excluded because Definition would declare the parameter as T but the result
        // as T[].
        if (!returns.IsArray && s.Parameters.Count > 0 && s.Parameters[0].ParameterType == returns) return (s.Parameters[0], bound);
        return null;
    }

    static string Module(ModuleEntry m)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"---@meta {m.Name}");
        sb.AppendLine($"-- Written by `storyhost api`: the built-in module require(\"{m.Name}\") as the script environment has it.");
        sb.AppendLine();
        sb.AppendLine($"---@class {m.Name}");
        sb.AppendLine("local M = {}").AppendLine();
        foreach (var (key, type) in m.Members)
        {
            // Only a member's type name is known here, so functions accept and return anything. A
            // "nil" member is declared as any, since nil would allow no other value.
            if (type == "function")
            {
                sb.AppendLine("---@param ... any").AppendLine("---@return any");
                sb.AppendLine($"function M.{key}(...) end").AppendLine();
            }
            else sb.AppendLine($"---@type {(type == "nil" ? "any" : type)}").AppendLine($"M.{key} = nil").AppendLine();
        }
        sb.AppendLine("return M");
        return sb.ToString();
    }

    static string Function(ScriptReference r, SignatureEntry s, string? selfType, Type? returns)
    {
        var ps = s.Parameters.Select(p => $"{Param(p)}: {r.Types.Of(Element(p), parameter: true)}");
        if (selfType != null) ps = ps.Prepend("self: " + selfType);
        return $"fun({string.Join(", ", ps)}){(returns != null ? ": " + r.Types.Of(returns) : "")}";
    }

    /// <summary>A parameter's name as Lua can write it: "?" when optional, "..." for a params array.</summary>
    static string Param(ParameterInfo p)
    {
        if (p.IsDefined(typeof(ParamArrayAttribute))) return "...";
        // The underscore goes on before the "?": an optional parameter "end" becomes "end_?", and
        // a nameless first one "arg0".
        var name = p.Name ?? "arg" + p.Position;
        if (_keywords.Contains(name)) name += "_";
        return p.IsOptional ? name + "?" : name;
    }

    /// <summary>
    /// An annotation on "..." gives the type of one argument, not of the array that collects them.
    /// </summary>
    static Type Element(ParameterInfo p) => p.IsDefined(typeof(ParamArrayAttribute)) ? p.ParameterType.GetElementType()! : p.ParameterType;

    /// <summary>
    /// The result carries its own leading space, so callers append it directly: "static" and
    /// "Speed." give " (static) Speed.". Newlines become spaces because the rest of the text would
    /// otherwise fall outside the annotation.
    /// </summary>
    static string Note(string notes, string summary)
    {
        var text = string.Join(" ", new[] { notes.Length > 0 ? $"({notes})" : "", summary }.Where(t => t.Length > 0));
        return text.Length > 0 ? " " + text.Replace('\n', ' ') : "";
    }

    static void Summary(StringBuilder sb, string summary)
    {
        if (summary.Length > 0) sb.AppendLine("---" + summary);
    }
}
