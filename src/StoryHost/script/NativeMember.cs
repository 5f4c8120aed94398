namespace StoryHost.Script;

/// <summary>One native function that scripts can call: a method group, an accessor, a constructor, or a helper of the binding.</summary>
internal abstract class NativeMember
{
    protected NativeMember() => Id = NativeDispatch.Register(this);

    public int Id { get; }

    /// <summary>Runs with the script's arguments on L's stack and returns the number of results pushed; may throw.</summary>
    public abstract int Invoke(ScriptBinding b, IntPtr L);
}

/// <summary>A native function given as a delegate.</summary>
internal sealed class FuncMember(Func<ScriptBinding, IntPtr, int> body) : NativeMember
{
    public override int Invoke(ScriptBinding b, IntPtr L) => body(b, L);
}
