using System.Reflection;

namespace StoryHost.Script.Reference;

/// <summary>The whole script surface of a configuration, read from its registration table and the binding's view of
/// each type, with the built-in modules as a live environment has them; the Markdown pages and the annotation files
/// are written from it, so they list exactly what scripts can reach.</summary>
internal sealed class ScriptReference
{
    ScriptReference(GenConfig config, List<ClassEntry> classes, List<ModuleEntry> modules)
    {
        Config = config;
        Classes = classes;
        Modules = modules;
        Types = new LuaTypeNames(config.Registry, classes.ToDictionary(c => c.Type, c => c.Name));
    }

    public GenConfig Config { get; }
    public IReadOnlyList<ClassEntry> Classes { get; }
    public IReadOnlyList<ModuleEntry> Modules { get; }
    public LuaTypeNames Types { get; }

    /// <summary>The delegate types a script function may stand in for.</summary>
    public IReadOnlyList<Type> Callbacks => Config.Callbacks;

    /// <summary>Reads the surface of <paramref name="config"/>; <paramref name="addModules"/> adds the built-in modules
    /// to an environment of it, whose tables are then listed.</summary>
    public static ScriptReference Build(GenConfig config, Action<LuaEnv>? addModules = null)
    {
        var docs = new XmlDocs();
        var registry = config.Registry;
        var exposed = config.Exposed.Distinct().ToHashSet();
        var classes = new List<ClassEntry>();
        foreach (var type in exposed)
        {
            var binding = registry.ForName(TypeRegistry.ScriptName(type))!;
            classes.Add(Describe(binding, exposed, docs));
        }
        classes.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return new ScriptReference(config, classes, addModules == null ? [] : ModuleEntry.ListAll(config, addModules));
    }

    /// <summary>Writes the Markdown pages and the annotation files into <paramref name="dir"/>, replacing what an earlier
    /// run wrote there (a class that left the surface loses its page); other files of the folder stay. A class with a
    /// picture in <paramref name="pictures"/> (components-NAME.png, or NAME as one part between dashes) shows it on
    /// its page, copied beside the pages.</summary>
    public void WriteTo(string dir, string? pictures = null)
    {
        foreach (var folder in new[] { MarkdownReference.ClassFolder, MarkdownReference.ModuleFolder, LuaAnnotations.Folder, MarkdownReference.PictureFolder })
            if (Directory.Exists(Path.Combine(dir, folder))) Directory.Delete(Path.Combine(dir, folder), recursive: true);
        MarkdownReference.Write(this, dir, CopyPictures(dir, pictures));
        LuaAnnotations.Write(this, dir);
    }

    Dictionary<string, string> CopyPictures(string dir, string? pictures)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        if (pictures == null || !Directory.Exists(pictures)) return found;
        var names = Classes.Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(pictures, "components-*.png").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            foreach (var part in Path.GetFileNameWithoutExtension(file)["components-".Length..].Split('-'))
            {
                if (!names.Contains(part) || found.ContainsKey(part)) continue;
                Directory.CreateDirectory(Path.Combine(dir, MarkdownReference.PictureFolder));
                File.Copy(file, Path.Combine(dir, MarkdownReference.PictureFolder, name), overwrite: true);
                found[part] = name;
            }
        }
        return found;
    }

    static ClassEntry Describe(TypeBinding b, HashSet<Type> exposed, XmlDocs docs)
    {
        var t = b.Type;
        var kind = t.IsEnum ? "enumeration" : t.IsInterface ? "interface" : t.IsValueType ? "value type"
            : t.IsAbstract && t.IsSealed ? "static class" : "class";
        string? baseName = null;
        for (var c = t.BaseType; c != null && baseName == null; c = c.BaseType)
            if (exposed.Contains(c)) baseName = TypeRegistry.ScriptName(c);
        var entry = new ClassEntry(b.Name, t, kind, baseName, Subsystem(t), docs.Summary(t));

        foreach (var (name, value) in b.Constants) entry.Values.Add(new ValueEntry(name, value));
        if (b.Constructor != null) entry.Constructors.AddRange(b.Constructor.Overloads.Select(o => Signature(o, docs)));
        AddFields(entry, b.Getters, b.Setters, isStatic: false, docs);
        AddFields(entry, b.StaticGetters, b.StaticSetters, isStatic: true, docs);
        foreach (var (name, group) in b.Methods) entry.Methods.Add(Method(name, (MethodGroup)group, isStatic: false, docs));
        foreach (var (name, group) in b.StaticMethods) entry.Methods.Add(Method(name, (MethodGroup)group, isStatic: true, docs));
        foreach (var (name, (add, _)) in b.Events.Select(e => (e.Key, e.Value)).Concat(b.StaticEvents.Select(e => (e.Key, e.Value))))
        {
            var info = (EventInfo)((AccessorMember)add).Member;
            entry.Events.Add(new EventEntry(name, info.AddMethod!.IsStatic, info.EventHandlerType!, docs.Summary(info)));
        }
        foreach (var (meta, group) in b.Operators)
            foreach (var o in ((MethodGroup)group).Overloads) entry.Operators.Add(new OperatorEntry(meta, Signature(o, docs)));

        entry.Fields.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));
        entry.Methods.Sort((x, y) => x.IsStatic != y.IsStatic ? x.IsStatic.CompareTo(y.IsStatic) : string.CompareOrdinal(x.Name, y.Name));
        entry.Events.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));
        return entry;
    }

    static void AddFields(ClassEntry entry, Dictionary<string, NativeMember> getters, Dictionary<string, NativeMember> setters, bool isStatic, XmlDocs docs)
    {
        foreach (var name in getters.Keys.Union(setters.Keys))
        {
            var member = ((AccessorMember)(getters.GetValueOrDefault(name) ?? setters[name])).Member;
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            entry.Fields.Add(new FieldEntry(name, type, isStatic, getters.ContainsKey(name), setters.ContainsKey(name), docs.Summary(member)));
        }
    }

    static MethodEntry Method(string name, MethodGroup group, bool isStatic, XmlDocs docs) =>
        new(name, isStatic, group.Overloads.Select(o => Signature(o, docs)).ToList());

    static SignatureEntry Signature(Overload o, XmlDocs docs)
    {
        var returns = o.Method switch
        {
            MethodInfo m => m.ReturnType == typeof(void) ? null : m.ReturnType,
            _ => o.DeclaringType, // a constructor
        };
        return new SignatureEntry(o.Parameters, returns, o.Method != null ? docs.Summary(o.Method) : "");
    }

    /// <summary>The subsystem a class belongs to, from its namespace: "Platform / UI / Controls".</summary>
    static string Subsystem(Type t)
    {
        var ns = t.Namespace ?? "";
        if (ns.StartsWith("StoryHost.", StringComparison.Ordinal)) return ns["StoryHost.".Length..].Replace(".", " / ");
        return ns.StartsWith("System", StringComparison.Ordinal) ? "Collections" : ns;
    }
}
