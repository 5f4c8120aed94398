using System.Collections;

namespace StoryHost.Script;

/// <summary>A script table serving as an enumerator: its MoveNext function is called with the table, and its Current
/// field is read after each step.</summary>
internal sealed class TableEnumerator(LuaTable table) : IEnumerator
{
    public object? Current => table.Get("Current");

    public bool MoveNext() => table.GetFunction("MoveNext") is { } step
        ? step.Call(table) is [true, ..]
        : throw new LuaScriptException("the table used as a routine has no MoveNext function");

    public void Reset() => throw new NotSupportedException("a script routine cannot restart");
}
