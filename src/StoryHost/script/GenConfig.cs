namespace StoryHost.Script;

/// <summary>What scripts may reach: the exposed types (under native.ShortName), the delegate types a script function
/// may stand in for, and members of exposed types that stay hidden. Nothing outside these lists is bound.</summary>
/// <remarks>
/// How an exposed type looks from Lua:
/// <list type="bullet">
/// <item>native.Name is the class table: static methods, fields, properties, constants and enum values;
/// native.Name(args) constructs (value types also with no arguments).</item>
/// <item>Objects are handles: obj:Method(args), obj.field, obj.Property; the same object is always the same handle,
/// so == is identity; null is nil. Value types (Vector3) are copies: change one and assign it back.</item>
/// <item>Overloads are chosen by the count and Lua types of the arguments; trailing nils count as omitted, so optional
/// parameters take their defaults.</item>
/// <item>Events: obj.Event:Add(fn) and obj.Event:Remove(fn) (the same function removes what it added).</item>
/// <item>Enums are values of their type (==, &lt;, tostring gives the name); a number is accepted where an enum is
/// expected. byte[] crosses as a Lua string, other arrays as new sequences.</item>
/// <item>A parameter of type Type takes a class table: go:GetComponent(native.LuaBehaviour). No member that hands out
/// a Type, reflection, a handle or a delegate outside <see cref="Callbacks"/> is bound.</item>
/// <item>A Lua function is accepted for a delegate of a type in <see cref="Callbacks"/>, and a function or coroutine
/// for an IEnumerator (a routine whose Current is what it yields).</item>
/// <item>Extension methods of an exposed static class are also instance methods of the exposed types they extend,
/// inherited as other methods are: transform:TweenMove(v, 1), tween:SetEase(native.Ease.OutQuad):OnComplete(fn).</item>
/// <item>Unknown members read as nil; a failing native member raises a Lua error with its message.</item>
/// </list>
/// To expose a class, add its type to <see cref="Exposed"/> of the game's surface; to hide one of its members, add
/// (type, "Member") or (type, "Member(ParamType,...)") to <see cref="BlackList"/>; to expose only some of its members,
/// list their names under the type in <see cref="Members"/>; to keep an older name working for scripts, add it to
/// <see cref="Aliases"/>.
/// </remarks>
public sealed class GenConfig
{
    public List<Type> Exposed { get; init; } = [];
    public List<Type> Callbacks { get; init; } = [];
    public List<(Type Type, string Member)> BlackList { get; init; } = [];

    /// <summary>For the system's own classes: the only members of the type itself that scripts may reach
    /// (members it inherits follow their own declaring type's rules); ".ctor" lets scripts construct it.</summary>
    public Dictionary<Type, string[]> Members { get; init; } = [];

    /// <summary>Older names scripts may still call: (type, "OldName", "Member") makes OldName reach Member of the type
    /// and of the types derived from it, wherever Member itself is bound.</summary>
    public List<(Type Type, string Alias, string Member)> Aliases { get; init; } = [];

    TypeRegistry? _registry;
    readonly object _lock = new();

    /// <summary>Built when the first environment starts; the lists are not read again after that.</summary>
    internal TypeRegistry Registry
    {
        get
        {
            lock (_lock) return _registry ??= new TypeRegistry(this);
        }
    }
}
