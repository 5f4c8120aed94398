namespace StoryHost.Script;

/// <summary>How a native type crosses to and from Lua.</summary>
internal enum ValueKind
{
    Void, Bool, Integer, Float, String, Bytes, Enum, Delegate, Enumerator, Table, Function, Any, Class, Struct, Nullable, Array, TypeRef, Map,
}
