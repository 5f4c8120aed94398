/*
 * Parses one .proto text in a single forward pass of recursive descent over the ProtoLexer,
 * filling a FileDescriptorProto as it reads. Parse is the way in: TopLevel dispatches on the
 * leading word of each statement, and the methods for messages, enums, services and extensions
 * consume their own tokens up to the closing brace. Named types cannot be resolved while reading,
 * so callbacks that patch the descriptor are queued in References, and options in parentheses are
 * queued in CustomOptions. The descriptor is therefore complete only after the caller has worked
 * through both lists. Syntax errors are thrown at the offending token and end the parse.
 */
using System.Globalization;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static StoryHost.Script.Proto.ProtoLexer;
using FileOptions = Google.Protobuf.Reflection.FileOptions;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace StoryHost.Script.Proto;

/// <summary>Reads .proto text (proto2 or proto3) into a file descriptor. The type names fields, extensions and methods
/// mention are left as written and listed in <see cref="References"/>, for <see cref="ProtoCompiler"/> to resolve.
/// Forgiving where the scripts' library is: a missing ";" after a field or an import, a bool default given as a
/// name, options on map fields, proto3 enums that do not start at 0 and proto3 extension ranges.</summary>
internal sealed class ProtoParser
{
    /// <summary>A type name to resolve, where it was written and in which scope.</summary>
    public sealed record Reference(string Name, string Scope, Token At, Action<string, bool> Resolve);

    /// <summary>
    /// Entries stand in reading order. Each Resolve takes the full type name and whether it is an
    /// enum, and writes into the descriptor object it captured, so those objects must stay the ones
    /// held by File until all callbacks have run.
    /// </summary>
    public readonly List<Reference> References = [];

    /// <summary>A custom option ("(name) = value") set on an options message, for the compiler to write once the
    /// extension it names is known.</summary>
    public sealed record CustomOption(IMessage Options, string Name, Token Value, string Scope);

    /// <summary>
    /// Each entry holds the same options object that is attached to the descriptor, so writing to
    /// it later changes File directly.
    /// </summary>
    public readonly List<CustomOption> CustomOptions = [];
    public readonly FileDescriptorProto File = new();

    readonly ProtoLexer _lex;
    /// <summary>
    /// Whether proto3 text may use the "optional" label; when false, Field rejects it. The Lua side
    /// passes true unless a script changes proto3_optional.
    /// </summary>
    readonly bool _proto3Optional;
    /// <summary>
    /// Stays false until a proto3 syntax statement is read. Field consults it while parsing, which
    /// is why TopLevel insists that syntax comes before any other statement.
    /// </summary>
    bool _proto3;

    ProtoParser(string text, string name, bool proto3Optional)
    {
        _lex = new ProtoLexer(text, name);
        _proto3Optional = proto3Optional;
        File.Name = name;
    }

    public static ProtoParser Parse(string text, string name, bool proto3Optional)
    {
        var p = new ProtoParser(text, name, proto3Optional);
        p.TopLevel();
        // Runs only when all messages are complete: a real oneof may be declared below an optional
        // field, and real oneofs must take the lower indexes.
        foreach (var m in p.File.MessageType) SyntheticOneofs(m);
        return p;
    }

    /// <summary>
    /// The package with a leading dot, as in ".a.b", or empty without one. It is worked out at each
    /// use, so it reflects only a package statement that has already been read.
    /// </summary>
    string Scope => File.Package.Length > 0 ? "." + File.Package : "";

    void TopLevel()
    {
        // Cleared at the end of each statement. A stray ";" takes the continue and leaves it set,
        // so syntax may follow empty statements but nothing else, not even another syntax
        // statement.
        bool first = true;
        while (_lex.Peek().Kind != Kind.End)
        {
            var t = _lex.Peek();
            if (_lex.TakeSymbol(';')) continue;
            if (t.Kind != Kind.Name) throw _lex.Error(t, "top-level statement expected");
            switch (_lex.Next().Text)
            {
                case "syntax":
                    if (!first) throw _lex.Error(t, "syntax must be the first statement");
                    _lex.ExpectSymbol('=');
                    var syntax = _lex.Next();
                    if (syntax.Kind != Kind.String || syntax.Text is not ("proto2" or "proto3"))
                        throw _lex.Error(syntax, "\"proto2\" or \"proto3\" expected");
                    _proto3 = syntax.Text == "proto3";
                    // Only proto3 is recorded; for proto2 the Syntax field stays unset, which
                    // descriptors read as proto2.
                    if (_proto3) File.Syntax = "proto3";
                    _lex.TakeSymbol(';');
                    break;
                case "package":
                    if (File.Package.Length > 0) throw _lex.Error(t, "package already set");
                    File.Package = _lex.FullName("package name");
                    _lex.TakeSymbol(';');
                    break;
                case "import":
                    // At most one modifier is consumed, since "weak" is tried only when "public"
                    // was not there.
                    bool isPublic = _lex.TakeName("public"), isWeak = !isPublic && _lex.TakeName("weak");
                    var path = _lex.Next();
                    if (path.Kind != Kind.String) throw _lex.Error(path, "file name expected");
                    // The public and weak lists hold indexes into Dependency, so the count must be
                    // taken before the path is added: for the third import it is 2, the place the
                    // path is about to get.
                    if (isPublic) File.PublicDependency.Add(File.Dependency.Count);
                    if (isWeak) File.WeakDependency.Add(File.Dependency.Count);
                    File.Dependency.Add(path.Text);
                    _lex.TakeSymbol(';');
                    break;
                case "option":
                    // The options object is created on first use and then reused, so several
                    // option statements add to one message instead of replacing each other.
                    Option(File.Options ??= new FileOptions());
                    break;
                case "message":
                    File.MessageType.Add(Message(Scope));
                    break;
                case "enum":
                    File.EnumType.Add(Enum());
                    break;
                case "service":
                    File.Service.Add(Service());
                    break;
                case "extend":
                    // Groups declared inside a top-level extend put their message among the file's
                    // own messages, matching the scope passed along with it.
                    Extend(Scope, File.Extension, File.MessageType);
                    break;
                default:
                    throw _lex.Error(t, $"unknown statement '{t.Text}'");
            }
            first = false;
        }
    }

    DescriptorProto Message(string scope)
    {
        var m = new DescriptorProto { Name = _lex.ExpectName("message name") };
        _lex.ExpectSymbol('{');
        // The scope passed down is the full name of this message, such as ".pkg.Outer". Nested
        // types append to it, and references in the body are resolved from it.
        MessageBody(m, scope + "." + m.Name);
        return m;
    }

    void MessageBody(DescriptorProto m, string scope)
    {
        // a text nesting messages without end must not exhaust the stack
        if (scope.Count(c => c == '.') > ProtoLimits.MaxDepth) throw _lex.Error(_lex.Peek(), "messages nested too deep");
        // The end of the text is checked inside the loop because TakeSymbol would just keep
        // returning false there.
        while (!_lex.TakeSymbol('}'))
        {
            var t = _lex.Peek();
            if (t.Kind == Kind.End) throw _lex.Error(t, "'}' expected");
            if (_lex.TakeSymbol(';')) continue;
            // A leading dot is let through because a field may begin with an absolute type name,
            // as in ".pkg.Msg m = 1;". Such a token matches no keyword and reaches the default
            // case.
            if (t.Kind != Kind.Name && !_lex.IsSymbol('.')) throw _lex.Error(t, "field or statement expected");
            switch (t.Text)
            {
                case "message": _lex.Next(); m.NestedType.Add(Message(scope)); break;
                case "enum": _lex.Next(); m.EnumType.Add(Enum()); break;
                case "extend": _lex.Next(); Extend(scope, m.Extension, m.NestedType); break;
                case "option": _lex.Next(); Option(m.Options ??= new MessageOptions()); break;
                case "oneof": _lex.Next(); Oneof(m, scope); break;
                case "map":
                    // "map" may also name a message type; a map field goes on with "<"
                    _lex.Next();
                    // With "map" already consumed, Field cannot read the type name from its start,
                    // so the first part is handed over and Field only picks up further dotted
                    // parts.
                    if (_lex.IsSymbol('<')) MapField(m, scope);
                    else m.Field.Add(Field(scope, m.NestedType, null, typeName: "map"));
                    break;
                case "reserved":
                    _lex.Next();
                    // Message ranges in a descriptor exclude their end, hence the + 1: "reserved 5
                    // to 10" is stored as 5 and 11, and a single 7 as 7 and 8.
                    Reserved(m.ReservedName, (a, b) => m.ReservedRange.Add(new DescriptorProto.Types.ReservedRange { Start = a, End = b + 1 }));
                    break;
                case "extensions":
                    _lex.Next();
                    var ranges = new List<DescriptorProto.Types.ExtensionRange>();
                    // The ranges are collected first and added once the bracket options after them
                    // have been read and dropped. As with reserved, the stored end is one past the
                    // last number.
                    Ranges((a, b) => ranges.Add(new DescriptorProto.Types.ExtensionRange { Start = a, End = b + 1 }), 536870911);
                    if (_lex.TakeSymbol('[')) SkipBracketOptions();
                    m.ExtensionRange.Add(ranges);
                    _lex.TakeSymbol(';');
                    break;
                default:
                    m.Field.Add(Field(scope, m.NestedType, null));
                    break;
            }
        }
    }

    /// <summary>One field (or a group, whose message goes into <paramref name="nested"/>); the oneof it belongs to.</summary>
    FieldDescriptorProto Field(string scope, IList<DescriptorProto> nested, int? oneof, string? extendee = null, string? typeName = null)
    {
        var start = _lex.Peek();
        Label? label = null;
        if (typeName != null)
        {
            // the first part of the type name was read already
            while (_lex.TakeSymbol('.')) typeName += "." + _lex.ExpectName("type name");
        }
        else if (_lex.TakeName("required")) label = Label.Required;
        else if (_lex.TakeName("optional")) label = Label.Optional;
        else if (_lex.TakeName("repeated")) label = Label.Repeated;
        // A field without a label is Optional in the descriptor too, so the proto3 check below
        // must test the label as written rather than field.Label.
        var field = new FieldDescriptorProto { Label = label ?? Label.Optional };
        if (extendee != null) field.Extendee = extendee;
        if (oneof is { } index) field.OneofIndex = index;
        // Marks explicit presence in proto3. Members of a oneof skip this block, and extensions
        // are not marked, so SyntheticOneofs makes no oneof for either.
        if (label == Label.Optional && _proto3 && oneof == null)
        {
            if (!_proto3Optional) throw _lex.Error(start, "proto3 disallow 'optional' label");
            if (extendee == null) field.Proto3Optional = true;
        }
        // Kept before the name is read, so that a type that cannot be resolved is reported where
        // it was written.
        var typeAt = _lex.Peek();
        typeName ??= _lex.FullName("type name");
        // A group declares a field and its message type at once: "group Result = 1 { }" gives a
        // field "result" of type scope + ".Result". That name is already full, so no reference is
        // queued. The number and bracket options come before the body, and the semicolon after a
        // normal field is not looked for here.
        if (typeName == "group")
        {
            var group = new DescriptorProto { Name = _lex.ExpectName("group name") };
            field.Name = group.Name.ToLowerInvariant();
            field.Type = Type.Group;
            field.TypeName = scope + "." + group.Name;
            field.Number = FieldNumber();
            if (_lex.TakeSymbol('[')) FieldOptions(field);
            _lex.ExpectSymbol('{');
            MessageBody(group, scope + "." + group.Name);
            nested.Add(group);
            return field;
        }
        field.Name = _lex.ExpectName("field name");
        field.Number = FieldNumber();
        // Scalar types are settled now, and this has to happen before the bracket options are
        // read, because DefaultText picks its format from field.Type. Other names leave Type unset
        // until the reference tells whether they are a message or an enum.
        if (Scalar(typeName) is { } scalar) field.Type = scalar;
        else References.Add(new Reference(typeName, scope, typeAt, (full, isEnum) =>
        {
            field.TypeName = full;
            field.Type = isEnum ? Type.Enum : Type.Message;
        }));
        if (_lex.TakeSymbol('[')) FieldOptions(field);
        _lex.TakeSymbol(';');
        return field;
    }

    int FieldNumber()
    {
        _lex.ExpectSymbol('=');
        var t = _lex.Next();
        // Accepts 1 to 536870911 (2^29 - 1), the highest field number the wire format allows.
        // TryInteger yields a long, so the range check comes before the cast to int.
        if (t.Kind != Kind.Integer || !TryInteger(t.Text, out var n) || n < 1 || n > 536870911)
            throw _lex.Error(t, "field number expected");
        return (int)n;
    }

    /// <summary>
    /// A map field is sugar for a repeated message with a key field 1 and a value field 2.
    /// "map&lt;string, int32&gt; my_map = 3;" adds a nested type MyMapEntry, flagged as a map
    /// entry, and a repeated field my_map of that type.
    /// </summary>
    void MapField(DescriptorProto m, string scope)
    {
        _lex.ExpectSymbol('<');
        var keyAt = _lex.Peek();
        var keyName = _lex.FullName("key type");
        // Keys may be any scalar except float, double and bytes. A message or enum name is not a
        // scalar, so Scalar returns null and the key is rejected as well.
        if (Scalar(keyName) is not { } keyType || keyType is Type.Float or Type.Double or Type.Bytes)
            throw _lex.Error(keyAt, $"invalid map key type '{keyName}'");
        _lex.ExpectSymbol(',');
        var valueAt = _lex.Peek();
        var valueName = _lex.FullName("value type");
        _lex.ExpectSymbol('>');
        var name = _lex.ExpectName("field name");
        var entry = new DescriptorProto { Name = EntryName(name), Options = new MessageOptions { MapEntry = true } };
        entry.Field.Add(new FieldDescriptorProto { Name = "key", Number = 1, Label = Label.Optional, Type = keyType });
        var value = new FieldDescriptorProto { Name = "value", Number = 2, Label = Label.Optional };
        // A value of a named type is looked up from the enclosing message's scope, not from the
        // entry type, which the script never sees in the text.
        if (Scalar(valueName) is { } vt) value.Type = vt;
        else References.Add(new Reference(valueName, scope, valueAt, (full, isEnum) =>
        {
            value.TypeName = full;
            value.Type = isEnum ? Type.Enum : Type.Message;
        }));
        entry.Field.Add(value);
        m.NestedType.Add(entry);
        var field = new FieldDescriptorProto
        {
            Name = name,
            Number = FieldNumber(),
            Label = Label.Repeated,
            Type = Type.Message,
            TypeName = scope + "." + entry.Name,
        };
        // options (even packed, which means nothing for a map) are read and dropped
        if (_lex.TakeSymbol('[')) SkipBracketOptions();
        _lex.TakeSymbol(';');
        m.Field.Add(field);
    }

    /// <summary>The name of a map's entry type: the field's name in CamelCase with "Entry" after it.</summary>
    static string EntryName(string field)
    {
        // Underscores are dropped and raise the next letter, and other letters keep their case:
        // "my_field" becomes "MyFieldEntry" and "fooBar" becomes "FooBarEntry".
        var sb = new StringBuilder();
        bool upper = true;
        foreach (var c in field)
        {
            if (c == '_') { upper = true; continue; }
            sb.Append(upper ? char.ToUpperInvariant(c) : c);
            upper = false;
        }
        return sb.Append("Entry").ToString();
    }

    void Oneof(DescriptorProto m, string scope)
    {
        // The index is taken before the declaration is added, so it is this oneof's own place. Its
        // fields are added to the message's field list like any others and are tied to the oneof
        // only by that index.
        int index = m.OneofDecl.Count;
        var oneof = new OneofDescriptorProto { Name = _lex.ExpectName("oneof name") };
        m.OneofDecl.Add(oneof);
        _lex.ExpectSymbol('{');
        while (!_lex.TakeSymbol('}'))
        {
            if (_lex.TakeSymbol(';')) continue;
            if (_lex.TakeName("option")) { Option(oneof.Options ??= new OneofOptions()); continue; }
            m.Field.Add(Field(scope, m.NestedType, index));
        }
    }

    /// <summary>Adds proto3's synthetic oneofs ("_" + name) for optional fields, after the real ones, as protoc does.</summary>
    static void SyntheticOneofs(DescriptorProto m)
    {
        // With one real oneof and optional fields a and b, the list grows to the real one, "_a"
        // and "_b", and the fields get indexes 1 and 2. Each of these oneofs holds a single field.
        foreach (var f in m.Field.Where(f => f.Proto3Optional))
        {
            f.OneofIndex = m.OneofDecl.Count;
            m.OneofDecl.Add(new OneofDescriptorProto { Name = "_" + f.Name });
        }
        foreach (var n in m.NestedType) SyntheticOneofs(n);
    }

    void Extend(string scope, IList<FieldDescriptorProto> into, IList<DescriptorProto> nested)
    {
        var at = _lex.Peek();
        var extendee = _lex.FullName("type name to extend");
        _lex.ExpectSymbol('{');
        // The fields are kept here as well as in the target list, because that list may also hold
        // fields of other extend blocks and the callback must patch only its own.
        var fields = new List<FieldDescriptorProto>();
        while (!_lex.TakeSymbol('}'))
        {
            if (_lex.TakeSymbol(';')) continue;
            if (_lex.Peek().Kind == Kind.End) throw _lex.Error(_lex.Peek(), "'}' expected");
            var f = Field(scope, nested, null, extendee);
            fields.Add(f);
            into.Add(f);
        }
        // One reference serves the whole block, and it is queued even when the block is empty, so
        // the extended type has to resolve either way. Until then each Extendee holds the name as
        // written.
        References.Add(new Reference(extendee, scope, at, (full, isEnum) =>
        {
            if (isEnum) throw new ProtoError($"{File.Name}:{at.Line}:{at.Column}: an enum cannot be extended");
            foreach (var f in fields) f.Extendee = full;
        }));
    }

    EnumDescriptorProto Enum()
    {
        var e = new EnumDescriptorProto { Name = _lex.ExpectName("enum name") };
        _lex.ExpectSymbol('{');
        while (!_lex.TakeSymbol('}'))
        {
            var t = _lex.Peek();
            if (t.Kind == Kind.End) throw _lex.Error(t, "'}' expected");
            if (_lex.TakeSymbol(';')) continue;
            if (_lex.TakeName("option")) { Option(e.Options ??= new EnumOptions()); continue; }
            if (_lex.TakeName("reserved"))
            {
                // Enum ranges include their end, unlike message ranges, so the last number is
                // stored unchanged: "reserved 5 to 10" is kept as 5 and 10.
                Reserved(e.ReservedName, (a, b) => e.ReservedRange.Add(new EnumDescriptorProto.Types.EnumReservedRange { Start = a, End = b }));
                continue;
            }
            var value = new EnumValueDescriptorProto { Name = _lex.ExpectName("enum value name") };
            _lex.ExpectSymbol('=');
            bool negative = _lex.TakeSymbol('-');
            var n = _lex.Next();
            // The sign is a separate token, so the bound applies to the magnitude. 2147483648 is
            // accepted only after "-", where it gives int.MinValue; without the sign the limit is
            // 2147483647.
            if (n.Kind != Kind.Integer || !TryInteger(n.Text, out var number) || number > int.MaxValue + (negative ? 1L : 0L))
                throw _lex.Error(n, "enum value number expected");
            value.Number = (int)(negative ? -number : number);
            if (_lex.TakeSymbol('[')) BracketOptions(value.Options = new EnumValueOptions());
            _lex.TakeSymbol(';');
            e.Value.Add(value);
        }
        if (e.Value.Count == 0) throw _lex.Error(_lex.Peek(), $"enum '{e.Name}' has no values");
        return e;
    }

    ServiceDescriptorProto Service()
    {
        var s = new ServiceDescriptorProto { Name = _lex.ExpectName("service name") };
        _lex.ExpectSymbol('{');
        while (!_lex.TakeSymbol('}'))
        {
            var t = _lex.Peek();
            if (t.Kind == Kind.End) throw _lex.Error(t, "'}' expected");
            if (_lex.TakeSymbol(';')) continue;
            if (_lex.TakeName("option")) { Option(s.Options ??= new ServiceOptions()); continue; }
            if (!_lex.TakeName("rpc")) throw _lex.Error(t, "'rpc' expected");
            var m = new MethodDescriptorProto { Name = _lex.ExpectName("method name") };
            _lex.ExpectSymbol('(');
            if (_lex.TakeName("stream")) m.ClientStreaming = true;
            var inAt = _lex.Peek();
            // Services hold no types of their own, so method types are looked up from the package
            // scope. The callback ignores its second argument, whether the type is an enum.
            References.Add(new Reference(_lex.FullName("input type"), Scope, inAt, (full, _) => m.InputType = full));
            _lex.ExpectSymbol(')');
            if (!_lex.TakeName("returns")) throw _lex.Error(_lex.Peek(), "'returns' expected");
            _lex.ExpectSymbol('(');
            if (_lex.TakeName("stream")) m.ServerStreaming = true;
            var outAt = _lex.Peek();
            References.Add(new Reference(_lex.FullName("output type"), Scope, outAt, (full, _) => m.OutputType = full));
            _lex.ExpectSymbol(')');
            // A method may end with a block of options or a plain semicolon; after a block the
            // semicolon is optional.
            if (_lex.TakeSymbol('{'))
            {
                while (!_lex.TakeSymbol('}'))
                {
                    if (_lex.TakeSymbol(';')) continue;
                    if (!_lex.TakeName("option")) throw _lex.Error(_lex.Peek(), "'option' expected");
                    Option(m.Options ??= new MethodOptions());
                }
            }
            _lex.TakeSymbol(';');
            s.Method.Add(m);
        }
        return s;
    }

    void Reserved(IList<string> names, Action<int, int> range)
    {
        // The first token decides between names and numbers, and the two cannot be mixed in one
        // statement: the name loop rejects anything but strings, and RangeNumber anything but
        // integers.
        if (_lex.Peek().Kind == Kind.String)
        {
            do
            {
                var t = _lex.Next();
                if (t.Kind != Kind.String) throw _lex.Error(t, "reserved name expected");
                names.Add(t.Text);
            } while (_lex.TakeSymbol(','));
        }
        else Ranges(range, 536870911);
        _lex.TakeSymbol(';');
    }

    /// <summary>"a", "a to b" and "a to max", separated by commas; each range is passed with its last number.</summary>
    void Ranges(Action<int, int> add, int max)
    {
        // For "2, 9 to 11, 40 to max" the callback gets (2, 2), (9, 11) and (40, max). Ends are
        // inclusive here, and callers that need an exclusive end add one themselves.
        do
        {
            int from = RangeNumber(max);
            int to = from;
            if (_lex.TakeName("to")) to = _lex.TakeName("max") ? max : RangeNumber(max);
            add(from, to);
        } while (_lex.TakeSymbol(','));
    }

    int RangeNumber(int max)
    {
        // The minus sign is accepted for the sake of enums, whose reserved numbers may be
        // negative.
        bool negative = _lex.TakeSymbol('-');
        var t = _lex.Next();
        if (t.Kind != Kind.Integer || !TryInteger(t.Text, out var n) || n > max) throw _lex.Error(t, "number expected");
        return (int)(negative ? -n : n);
    }

    /// <summary>The options of a field in brackets (the "[" read): default and json_name go to the field itself.</summary>
    void FieldOptions(FieldDescriptorProto field)
    {
        do
        {
            var name = OptionName();
            _lex.ExpectSymbol('=');
            if (name == "default")
            {
                field.DefaultValue = DefaultText(field);
                // In a do-while loop, continue goes to the condition, so the comma after a default
                // is still consumed and the next option is read.
                continue;
            }
            var value = Constant();
            if (name == "json_name") field.JsonName = value.Text;
            else SetOption(field.Options ??= new FieldOptions(), name, value, Scope);
        } while (_lex.TakeSymbol(','));
        _lex.ExpectSymbol(']');
    }

    /// <summary>A default value as descriptors write it: names for bools and enums, decimal integers, C-escaped bytes.</summary>
    string DefaultText(FieldDescriptorProto field)
    {
        // Examples for an integer field: "0x10" gives "16", "-010" gives "-8". A decimal uint64
        // above long.MaxValue does not parse as a long and is returned as written, which is
        // already the wanted form. An enum field has no Type yet, so its value name falls through
        // to the last return.
        var v = Constant();
        if (field.Type == Type.Bytes) return CEscape(v.Bytes ?? Encoding.UTF8.GetBytes(v.Text));
        if (field.Type == Type.String) return v.Text;
        // a bool default that is neither true nor false is kept as written and gives no default value
        if (field.Type == Type.Bool) return v.Text;
        if (v.Kind == Kind.Integer && TryInteger(v.Text.TrimStart('-'), out var n))
            return (v.Text.StartsWith('-') ? -n : n).ToString(CultureInfo.InvariantCulture);
        return v.Text;
    }

    static string CEscape(byte[] bytes)
    {
        var sb = new StringBuilder();
        foreach (var b in bytes)
        {
            switch (b)
            {
                case (byte)'\n': sb.Append("\\n"); break;
                case (byte)'\r': sb.Append("\\r"); break;
                case (byte)'\t': sb.Append("\\t"); break;
                case (byte)'"': sb.Append("\\\""); break;
                case (byte)'\'': sb.Append("\\'"); break;
                case (byte)'\\': sb.Append("\\\\"); break;
                case >= 0x20 and < 0x7F: sb.Append((char)b); break;
                // Bytes outside printable ASCII become three octal digits, padded so that a digit
                // following in the data is not read as part of the escape: 1 gives \001, and the
                // UTF-8 bytes of "é" give \303\251.
                default: sb.Append('\\').Append(Convert.ToString(b, 8).PadLeft(3, '0')); break;
            }
        }
        return sb.ToString();
    }

    void SkipBracketOptions()
    {
        // Reads the same grammar as BracketOptions without keeping anything; the names and
        // constants must still be well formed.
        do
        {
            OptionName();
            _lex.ExpectSymbol('=');
            Constant();
        } while (_lex.TakeSymbol(','));
        _lex.ExpectSymbol(']');
    }

    /// <summary>Options in brackets (the "[" read) set on an options message.</summary>
    void BracketOptions(IMessage options)
    {
        do
        {
            var name = OptionName();
            _lex.ExpectSymbol('=');
            SetOption(options, name, Constant(), Scope);
        } while (_lex.TakeSymbol(','));
        _lex.ExpectSymbol(']');
    }

    /// <summary>An option statement (the word "option" read), set on <paramref name="options"/> when it is one of its
    /// own fields or a custom option in parentheses.</summary>
    void Option(IMessage options)
    {
        var name = OptionName();
        _lex.ExpectSymbol('=');
        SetOption(options, name, Constant(), Scope);
        _lex.TakeSymbol(';');
    }

    /// <summary>
    /// Parentheses and dots are kept in the result, as in "(my.opt).sub", since SetOption tells
    /// custom options from plain ones by them.
    /// </summary>
    string OptionName()
    {
        var sb = new StringBuilder();
        do
        {
            if (_lex.TakeSymbol('('))
            {
                sb.Append('(').Append(_lex.FullName("option name")).Append(')');
                _lex.ExpectSymbol(')');
            }
            else sb.Append(_lex.ExpectName("option name"));
            if (!_lex.IsSymbol('.')) break;
            _lex.Next();
            sb.Append('.');
        } while (true);
        return sb.ToString();
    }

    /// <summary>A constant: its token (a name, a signed number, a string with adjacent strings joined), or for an
    /// aggregate in braces a name token "{...}".</summary>
    Token Constant()
    {
        var t = _lex.Peek();
        if (_lex.TakeSymbol('{'))
        {
            // Skips to the matching brace by counting depth. Only symbol tokens count, so a brace
            // inside a string does not upset the balance.
            for (int depth = 1; depth > 0;)
            {
                var n = _lex.Next();
                if (n.Kind == Kind.End) throw _lex.Error(n, "'}' expected");
                if (n.Kind == Kind.Symbol) depth += n.Text == "{" ? 1 : n.Text == "}" ? -1 : 0;
            }
            return t with { Kind = Kind.Name, Text = "{...}" };
        }
        if (t.Kind == Kind.String)
        {
            // The pieces are joined as bytes and decoded once, so a UTF-8 character whose bytes
            // are escaped across two adjacent strings still comes out whole. The raw bytes stay on
            // the token for defaults of bytes fields.
            var bytes = new List<byte>();
            while (_lex.Peek().Kind == Kind.String) bytes.AddRange(_lex.Next().Bytes!);
            var b = bytes.ToArray();
            return t with { Text = Encoding.UTF8.GetString(b), Bytes = b };
        }
        if (t.Kind == Kind.Symbol && t.Text is "-" or "+")
        {
            _lex.Next();
            var n = _lex.Next();
            if (n.Kind is not (Kind.Integer or Kind.Float) && !(n.Kind == Kind.Name && n.Text is "inf" or "nan"))
                throw _lex.Error(n, "number expected");
            // A minus sign is put into the text and a plus sign is dropped, while the kind stays
            // that of the number. Code that parses the text therefore strips the "-" before
            // calling TryInteger.
            return n with { Text = (t.Text == "-" ? "-" : "") + n.Text };
        }
        if (t.Kind == Kind.Name) return t with { Text = _lex.FullName("constant") };
        if (t.Kind is Kind.Integer or Kind.Float) return _lex.Next();
        throw _lex.Error(t, "constant expected");
    }

    /// <summary>Sets a plain option by its field name through reflection, and keeps a custom option for the compiler;
    /// names that are not fields of the options message are dropped, as options never change how scripts encode.</summary>
    void SetOption(IMessage options, string name, Token value, string scope)
    {
        // The first ")" must also be the last character, so only a name that is a single pair of
        // parentheses counts as custom: "(my.opt)" is kept as "my.opt". "(my.opt).sub" goes on to
        // the lookup below, matches no field and is dropped.
        if (name.Length > 2 && name[0] == '(' && name[^1] == ')' && name.IndexOf(')') == name.Length - 1)
        {
            CustomOptions.Add(new CustomOption(options, name[1..^1], value, scope));
            return;
        }
        var field = options.Descriptor.FindFieldByName(name);
        if (field == null || field.IsRepeated) return;
        // Null means that the value does not fit the field's type, and the option is then left
        // unset without an error. Enum options need a boxed value of the generated enum type,
        // which is taken from the field's current value; System.Enum is written out because Enum
        // is a method of this class.
        object? v = field.FieldType switch
        {
            FieldType.Bool => value.Text switch { "true" => true, "false" => false, _ => null },
            FieldType.String => value.Kind == Kind.String ? value.Text : null,
            FieldType.Int32 when TryInteger(value.Text.TrimStart('-'), out var n) => (int)(value.Text.StartsWith('-') ? -n : n),
            FieldType.Enum when field.EnumType.FindValueByName(value.Text) is { } ev =>
                System.Enum.ToObject(field.Accessor.GetValue(options).GetType(), ev.Number),
            _ => null,
        };
        if (v != null) field.Accessor.SetValue(options, v);
    }

    /// <summary>
    /// Reads an unsigned literal in C notation; callers handle the sign. "0x1F" gives 31, "017"
    /// gives 15, and "08" fails because 8 is not an octal digit. A lone "0" goes to the decimal
    /// branch, where NumberStyles.None refuses signs and spaces.
    /// </summary>
    static bool TryInteger(string s, out long v)
    {
        if (s.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            return long.TryParse(s.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out v);
        if (s.Length > 1 && s[0] == '0')
        {
            v = 0;
            foreach (var c in s)
            {
                if (c is < '0' or > '7') return false;
                v = v * 8 + (c - '0');
            }
            return true;
        }
        return long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
    }

    /// <summary>
    /// Null means that the name is not a built-in type and has to be resolved as a message or enum.
    /// "group" and "map" are not listed, as their syntax is handled before this is asked.
    /// </summary>
    static Type? Scalar(string name) => name switch
    {
        "double" => Type.Double,
        "float" => Type.Float,
        "int64" => Type.Int64,
        "uint64" => Type.Uint64,
        "int32" => Type.Int32,
        "fixed64" => Type.Fixed64,
        "fixed32" => Type.Fixed32,
        "bool" => Type.Bool,
        "string" => Type.String,
        "bytes" => Type.Bytes,
        "uint32" => Type.Uint32,
        "sfixed32" => Type.Sfixed32,
        "sfixed64" => Type.Sfixed64,
        "sint32" => Type.Sint32,
        "sint64" => Type.Sint64,
        _ => null,
    };
}
