/*
 * Turns a script function into a delegate of a requested type by building an expression tree from
 * the signature of the type's Invoke; the compiled maker is cached, so later requests only bind
 * another function.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using static System.Linq.Expressions.Expression;

namespace StoryHost.Script;

/// <summary>Makes native delegates of the callback types that call a script function; one compiled maker per delegate type.</summary>
internal static class DelegateFactory
{
    static readonly ConcurrentDictionary<Type, Func<ScriptFunction, Delegate>> _makers = new();

    public static Delegate Make(Type delegateType, ScriptFunction f) => _makers.GetOrAdd(delegateType, Build)(f);

    static Func<ScriptFunction, Delegate> Build(Type t)
    {
        var invoke = t.GetMethod("Invoke")!;
        var fn = Parameter(typeof(ScriptFunction), "fn");
        var ps = invoke.GetParameters().Select(p => Parameter(p.ParameterType, p.Name)).ToArray();
        Expression body;
        if (ps.Length == 0 && invoke.ReturnType == typeof(void))
            body = Call(fn, typeof(ScriptFunction).GetMethod(nameof(ScriptFunction.Invoke), Type.EmptyTypes)!);
        else
        {
            // Value-type arguments are boxed, since the array holds objects: for Action<int,
            // string> it is { (object)a, (object)b }.
            var args = NewArrayInit(typeof(object), ps.Select(p => (Expression)Convert(p, typeof(object))));
            body = Call(fn, typeof(ScriptFunction).GetMethod(nameof(ScriptFunction.CallFirst), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!, args);
            // A void delegate skips this and drops CallFirst's result; for Func<int, bool> the
            // result goes through ConvertTo with typeof(bool), then is unboxed.
            if (invoke.ReturnType != typeof(void))
                body = Convert(Call(typeof(StackCodec).GetMethod(nameof(StackCodec.ConvertTo))!, body, Constant(invoke.ReturnType)), invoke.ReturnType);
        }
        // The inner lambda closes over fn, so each maker call yields a delegate tied to its own
        // function.
        var inner = Lambda(t, body, ps);
        return Lambda<Func<ScriptFunction, Delegate>>(Convert(inner, typeof(Delegate)), fn).Compile();
    }
}
