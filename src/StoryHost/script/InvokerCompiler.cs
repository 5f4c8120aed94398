/*
 * Turns an overload, field, property or event into a delegate by building an expression tree and
 * compiling it. Compile, Getter, Setter and EventAccessor are the entries, and they assemble their
 * trees from shared helpers: Self reads the object at stack index 1, Read an argument, and
 * PushResult sends the outcome back. The trees share the static parameter nodes _b, _l and _argc,
 * and a lambda must declare those same node objects, because expression parameters bind by
 * identity and not by name. The compiled delegate returns how many values it left on the Lua
 * stack, 0 or 1.
 */
using System.Linq.Expressions;
using System.Reflection;
using static System.Linq.Expressions.Expression;

namespace StoryHost.Script;

/// <summary>Compiles the invokers of exposed members: each reads its arguments straight off the Lua stack,
/// calls the member and pushes the result, with no reflection at call time.</summary>
internal static class InvokerCompiler
{
    static readonly ParameterExpression _b = Parameter(typeof(ScriptBinding), "b");
    static readonly ParameterExpression _l = Parameter(typeof(IntPtr), "L");
    static readonly ParameterExpression _argc = Parameter(typeof(int), "argc");
    /// <summary>
    /// Looked up by name among public methods, so WriteBack must stay public and without overloads;
    /// each use closes it over the value type being written.
    /// </summary>
    static readonly MethodInfo _writeBack = typeof(StackCodec).GetMethod(nameof(StackCodec.WriteBack))!;
    static readonly MethodInfo _readParams = typeof(InvokerCompiler).GetMethod(nameof(ReadRest), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// The reader is picked while the tree is built, so only a direct call to it remains at run
    /// time. Convert covers a reader whose return type differs from t.
    /// </summary>
    static Expression Read(Type t, int idx)
    {
        var reader = StackCodec.ReaderFor(t);
        Expression e = Call(reader, _b, _l, Constant(idx));
        return e.Type == t ? e : Convert(e, t);
    }

    static Expression Self(Type t) => Call(typeof(StackCodec).GetMethod(
        t.IsValueType ? nameof(StackCodec.ReadSelfStruct) : nameof(StackCodec.ReadSelf))!.MakeGenericMethod(t), _b, _l, Constant(1));

    static Expression PushResult(Expression value)
    {
        var (push, arg) = StackCodec.PusherFor(value.Type);
        return Call(push, _b, _l, value.Type == arg ? value : Convert(value, arg));
    }

    /// <summary>
    /// Evaluated while compiling and embedded as a constant. A missing or null default becomes a
    /// zeroed instance for a value type, but null for a reference type or a Nullable, for which
    /// Activator returns null.
    /// </summary>
    static object? DefaultOf(ParameterInfo p)
    {
        var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
        var v = p.HasDefaultValue ? p.DefaultValue : null;
        if (v == null || v is DBNull || v == Missing.Value) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t.IsEnum) return Enum.ToObject(t, v);
        var u = Nullable.GetUnderlyingType(t);
        // The constant must fit the parameter's type exactly, so a default stored as another type
        // is converted: an Int32 3 for a long parameter becomes 3L. A Nullable converts to its
        // underlying type.
        return v.GetType() == t || u == v.GetType() ? v : System.Convert.ChangeType(v, u ?? t);
    }

    /// <summary>
    /// Collects a params array from stack slots first to first + count - 1. The count is negative
    /// when the script also omitted optional arguments before the array, and then gives an empty
    /// array.
    /// </summary>
    static T[] ReadRest<T>(ScriptBinding b, IntPtr L, int first, int count)
    {
        var a = new T[Math.Max(0, count)];
        for (int i = 0; i < a.Length; i++) a[i] = (T)StackCodec.ConvertTo(b.ToObject(L, first + i), typeof(T))!;
        return a;
    }

    /// <summary>The argument expressions; a ref parameter gets a local holding the script's value (what the member
    /// writes back to it is not returned).</summary>
    static Expression[] Arguments(Overload o, int first, List<ParameterExpression> locals, List<Expression> body)
    {
        var args = new Expression[o.Parameters.Length];
        for (int i = 0; i < args.Length; i++)
        {
            var p = o.Parameters[i];
            if (o.HasParamArray && i == args.Length - 1)
            {
                var rest = _readParams.MakeGenericMethod(p.ParameterType.GetElementType()!);
                // The count in argc leaves out the object, while first is the slot of parameter 0.
                // With first 2, argc 3 and the array at i = 1, this reads 2 values starting at
                // slot 3.
                args[i] = Call(rest, _b, _l, Constant(first + i), Subtract(_argc, Constant(i)));
                continue;
            }
            var type = o.ValueType(i);
            var read = Read(type, first + i);
            // An optional parameter at i = 2 with argc 2 fails the test 2 > 2 and takes its
            // default; its slot is not read.
            args[i] = i < o.Required ? read
                : Condition(GreaterThan(_argc, Constant(i)), read, Constant(DefaultOf(p), type));
            if (!p.ParameterType.IsByRef) continue;
            var local = Variable(type, p.Name);
            locals.Add(local);
            // The assignment enters the body ahead of the call, so ref arguments are read before
            // the others, which are read as part of the call itself.
            body.Add(Assign(local, args[i]));
            args[i] = local;
        }
        return args;
    }

    public static Func<ScriptBinding, IntPtr, int, int> Compile(Overload o, bool hasSelf, int first)
    {
        var body = new List<Expression>();
        var locals = new List<ParameterExpression>();
        var args = Arguments(o, first, locals, body);
        Expression call;
        ParameterExpression? self = null;
        switch (o.Method)
        {
            case null:
                // No method stands for a value type's default value: New(Type) needs no declared
                // constructor there.
                call = New(o.DeclaringType);
                break;
            case ConstructorInfo ci:
                call = New(ci, args);
                break;
            case MethodInfo mi when mi.IsStatic && o.ExtendedType is { } extended:
                // The extended object becomes the first argument, so o.Parameters has to leave out
                // the method's own first parameter or the counts would not match.
                call = Call(mi, [Self(extended), .. args]);
                break;
            case MethodInfo mi when mi.IsStatic:
                call = Call(mi, args);
                break;
            case MethodInfo mi:
                var declaring = mi.DeclaringType!;
                if (declaring.IsValueType)
                {
                    // A struct method may change its receiver, so it runs on a local that can be
                    // copied back afterwards.
                    self = Variable(declaring, "self");
                    locals.Add(self);
                    body.Add(Assign(self, Self(declaring)));
                    call = Call(self, mi, args);
                }
                else call = Call(Self(declaring), mi, args);
                break;
            default: throw new NotSupportedException(o.Method.ToString());
        }
        Expression? push = null;
        if (call.Type == typeof(void)) body.Add(call);
        else
        {
            // Keeping the result in a local lets the write-back run between the call and the push.
            // If the member throws, neither of them happens.
            var result = Variable(call.Type, "result");
            locals.Add(result);
            body.Add(Assign(result, call));
            push = PushResult(result);
        }
        if (self != null) body.Add(Call(_writeBack.MakeGenericMethod(self.Type), _b, _l, Constant(1), self));
        if (push != null) body.Add(push);
        body.Add(Constant(push != null ? 1 : 0));
        return Lambda<Func<ScriptBinding, IntPtr, int, int>>(Block(locals, body), _b, _l, _argc).Compile();
    }

    /// <summary>Reads a field or property: instance members take the object at index 1.</summary>
    public static Func<ScriptBinding, IntPtr, int> Getter(MemberInfo member)
    {
        var (_, isStatic) = Describe(member);
        Expression? target = isStatic ? null : Self(member.DeclaringType!);
        Expression value = member is FieldInfo f
            ? Field(target, f)
            : Property(target, (PropertyInfo)member);
        return Lambda<Func<ScriptBinding, IntPtr, int>>(Block(PushResult(value), Constant(1)), _b, _l).Compile();
    }

    /// <summary>Writes a field or property: the value is at index 2 for instance members, 1 for static ones.
    /// A value type is changed on its copy, which goes back into the handle.</summary>
    public static Func<ScriptBinding, IntPtr, int> Setter(MemberInfo member)
    {
        var (type, isStatic) = Describe(member);
        var value = Read(type, isStatic ? 1 : 2);
        var declaring = member.DeclaringType!;
        if (isStatic)
            return Lambda<Func<ScriptBinding, IntPtr, int>>(Block(Assign(Access(null, member), value), Constant(0)), _b, _l).Compile();
        if (!declaring.IsValueType)
            return Lambda<Func<ScriptBinding, IntPtr, int>>(Block(Assign(Access(Self(declaring), member), value), Constant(0)), _b, _l).Compile();
        var self = Variable(declaring, "self");
        return Lambda<Func<ScriptBinding, IntPtr, int>>(Block([self],
            Assign(self, Self(declaring)),
            Assign(Access(self, member), value),
            Call(_writeBack.MakeGenericMethod(declaring), _b, _l, Constant(1), self),
            Constant(0)), _b, _l).Compile();
    }

    static Expression Access(Expression? target, MemberInfo m) =>
        m is FieldInfo f ? Field(target, f) : Property(target, (PropertyInfo)m);

    /// <summary>
    /// A write-only property has no getter, hence the fallback to its setter for the static test.
    /// </summary>
    static (Type type, bool isStatic) Describe(MemberInfo m) => m switch
    {
        FieldInfo f => (f.FieldType, f.IsStatic),
        PropertyInfo p => (p.PropertyType, (p.GetMethod ?? p.SetMethod)!.IsStatic),
        _ => throw new NotSupportedException(m.ToString()),
    };

    /// <summary>Adds or removes a handler: the object (or nil for a static event) at 1, the function at 2.</summary>
    public static Func<ScriptBinding, IntPtr, int> EventAccessor(EventInfo e, bool add)
    {
        var accessor = (add ? e.AddMethod : e.RemoveMethod)!;
        // Unlike in Setter, the function sits at index 2 for static events too.
        var handler = Read(e.EventHandlerType!, 2);
        Expression call = accessor.IsStatic ? Call(accessor, handler) : Call(Self(e.DeclaringType!), accessor, handler);
        return Lambda<Func<ScriptBinding, IntPtr, int>>(Block(call, Constant(0)), _b, _l).Compile();
    }
}
