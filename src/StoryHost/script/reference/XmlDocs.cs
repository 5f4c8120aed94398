/*
 * Finds the summary of a type or member by building the identifier that C# documentation files use
 * as a key and looking it up in the file beside the assembly. The two Summary overloads first
 * reduce constructed generics to their definitions, because documentation is keyed by those. Find
 * then goes through Docs, which reads an assembly's file on first use and keeps the result. A
 * missing file, a malformed file or an unknown key all give an empty string, so callers need no
 * null check.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Xml.Linq;

namespace StoryHost.Script.Reference;

/// <summary>The one-paragraph summaries of members, read from the XML documentation file the build writes beside each
/// assembly (none for assemblies shipped without one).</summary>
internal sealed class XmlDocs
{
    /// <summary>
    /// Holds the parsed summaries by identifier; an assembly without documentation is kept too, as
    /// an empty table, so its file is not looked for again.
    /// </summary>
    readonly ConcurrentDictionary<Assembly, Dictionary<string, string>> _byAssembly = new();

    public string Summary(Type t) => Find(t.Assembly, "T:" + TypeId(Definition(t)));

    public string Summary(MemberInfo m)
    {
        var declaring = m.DeclaringType;
        // Members declared outside a type have no owner to build a key from.
        if (declaring == null) return "";
        var member = OnDefinition(m);
        var owner = TypeId(Definition(declaring));
        // The prefix letter tells the kinds of member apart. Add on List<int> is looked up as
        // "M:System.Collections.Generic.List`1.Add(`0)", and a generic method also carries "``"
        // and its number of type parameters.
        var id = member switch
        {
            ConstructorInfo c => $"M:{owner}.#ctor{Parameters(c)}",
            MethodInfo mi => $"M:{owner}.{mi.Name}{(mi.IsGenericMethod ? "``" + mi.GetGenericArguments().Length : "")}{Parameters(mi)}",
            PropertyInfo => $"P:{owner}.{m.Name}",
            FieldInfo => $"F:{owner}.{m.Name}",
            EventInfo => $"E:{owner}.{m.Name}",
            _ => "",
        };
        return Find(declaring.Assembly, id);
    }

    string Find(Assembly a, string id) => Docs(a).GetValueOrDefault(id, "");

    Dictionary<string, string> Docs(Assembly a) => _byAssembly.GetOrAdd(a, Read);

    static Dictionary<string, string> Read(Assembly a)
    {
        var docs = new Dictionary<string, string>(StringComparer.Ordinal);
        // Location is empty for an assembly loaded from memory; the empty path then fails the
        // existence test below.
        var file = a.Location.Length == 0 ? "" : Path.ChangeExtension(a.Location, ".xml");
        if (!File.Exists(file)) return docs;
        try
        {
            // The whole file is parsed before the loop starts, so malformed XML leaves the table
            // empty and not half filled. When a name occurs twice, the later summary wins.
            foreach (var member in XDocument.Load(file).Descendants("member"))
                if (member.Attribute("name")?.Value is { } name && member.Element("summary") is { } summary)
                    docs[name] = Text(summary);
        }
        catch (System.Xml.XmlException) { }
        return docs;
    }

    /// <summary>The text of a summary element: references become their last name, code its text, spaces collapse.</summary>
    static string Text(XElement e)
    {
        var sb = new StringBuilder();
        foreach (var node in e.Nodes())
        {
            // Plain text is copied as it is; the spaces and line breaks from the file's layout are
            // collapsed once at the end.
            if (node is XText text) sb.Append(text.Value);
            else if (node is XElement x)
                sb.Append(x.Name.LocalName switch
                {
                    "see" or "seealso" => x.Attribute("langword")?.Value ?? ShortName(x.Attribute("cref")?.Value ?? x.Attribute("href")?.Value ?? ""),
                    "paramref" or "typeparamref" => x.Attribute("name")?.Value ?? "",
                    "c" or "code" => "`" + x.Value + "`",
                    _ => Text(x),
                });
        }
        return string.Join(' ', sb.ToString().Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));
    }

    static string ShortName(string cref)
    {
        var name = cref.Contains(':') ? cref[(cref.IndexOf(':') + 1)..] : cref;
        var paren = name.IndexOf('(');
        // The parameter list is cut off before the last dot is sought, because parameter types
        // contain dots too: "M:System.String.Split(System.Char[])" gives "Split". A generic arity
        // such as "`1" is dropped last.
        if (paren >= 0) name = name[..paren];
        return name[(name.LastIndexOf('.') + 1)..].Split('`')[0];
    }

    static Type Definition(Type t) => t.IsGenericType && !t.IsGenericTypeDefinition ? t.GetGenericTypeDefinition() : t;

    /// <summary>The member as declared: on the generic type definition, and a generic method's definition.</summary>
    static MemberInfo OnDefinition(MemberInfo m)
    {
        // Goes first, so that the member compared below is the method's definition and not one
        // with type arguments filled in.
        if (m is MethodInfo { IsGenericMethod: true, IsGenericMethodDefinition: false } g) m = g.GetGenericMethodDefinition();
        var declaring = m.DeclaringType!;
        if (!declaring.IsGenericType || declaring.IsGenericTypeDefinition) return m;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // A member of a constructed type shares its metadata token with the same member on the
        // definition, which identifies it even among overloads. If none matches, the member is
        // used as it is.
        return declaring.GetGenericTypeDefinition().GetMembers(all).FirstOrDefault(d => d.MetadataToken == m.MetadataToken) ?? m;
    }

    /// <summary>
    /// Reflection joins nested types with "+", documentation keys with a dot.
    /// </summary>
    static string TypeId(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    static string Parameters(MethodBase m)
    {
        var ps = m.GetParameters();
        // A method without parameters has no brackets in its key.
        return ps.Length == 0 ? "" : "(" + string.Join(",", ps.Select(p => ParameterId(p.ParameterType))) + ")";
    }

    static string ParameterId(Type t)
    {
        // Type parameters are written by position: "``0" for the first one of a method, "`0" for
        // the first one of a type.
        if (t.IsGenericParameter) return (t.DeclaringMethod != null ? "``" : "`") + t.GenericParameterPosition;
        // The "@" goes after the full element type, so a ref int[] gives "System.Int32[]@".
        if (t.IsByRef) return ParameterId(t.GetElementType()!) + "@";
        if (t.IsArray) return ParameterId(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var stem = TypeId(def);
            // The arity suffix is replaced by the arguments in braces, so List<string> gives
            // "System.Collections.Generic.List{System.String}".
            return stem[..stem.LastIndexOf('`')] + "{" + string.Join(",", t.GetGenericArguments().Select(ParameterId)) + "}";
        }
        return TypeId(t);
    }
}
