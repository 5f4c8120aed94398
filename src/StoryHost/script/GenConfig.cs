using StoryHost.Platform.Core;

namespace StoryHost.Script;

/// <summary>What scripts may reach: the exposed types (under native.ShortName), the delegate types a script function
/// may stand in for, and members of exposed types that stay hidden. Nothing outside these lists is bound.</summary>
public sealed class GenConfig
{
    public List<Type> Exposed { get; init; } = [];
    public List<Type> Callbacks { get; init; } = [];
    public List<(Type Type, string Member)> BlackList { get; init; } = [];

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

    /// <summary>The game's script surface.</summary>
    public static GenConfig Game { get; } = new()
    {
        Exposed =
        [
            // maths
            typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Color32),
            typeof(Rect), typeof(Bounds), typeof(Ray), typeof(Ray2D), typeof(Mathf),
        ],
        Callbacks =
        [
            typeof(Action), typeof(Action<string>), typeof(Action<double>), typeof(Action<int>), typeof(Action<bool>),
            typeof(Func<double, double, double>),
        ],
        BlackList =
        [
        ],
    };
}
