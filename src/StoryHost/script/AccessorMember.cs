using System.Reflection;

namespace StoryHost.Script;

/// <summary>A field or property read or write, or an event add or remove, compiled on first use.</summary>
internal sealed class AccessorMember(MemberInfo member, AccessorMember.Role role) : NativeMember
{
    public enum Role { Get, Set, Add, Remove }

    Func<ScriptBinding, IntPtr, int>? _invoke;

    /// <summary>The field, property or event reached.</summary>
    public MemberInfo Member => member;

    public override int Invoke(ScriptBinding b, IntPtr L) => (_invoke ??= Compile())(b, L);

    internal Func<ScriptBinding, IntPtr, int> Compile() => _invoke ??= role switch
    {
        Role.Get => InvokerCompiler.Getter(member),
        Role.Set => InvokerCompiler.Setter(member),
        Role.Add => InvokerCompiler.EventAccessor((EventInfo)member, add: true),
        _ => InvokerCompiler.EventAccessor((EventInfo)member, add: false),
    };
}
