namespace StoryHost.Platform.Assets;

/// <summary>A drawing program known by name; materials point at one.</summary>
public sealed class Shader : Core.Object
{
    private static readonly string[] _builtIn = { "UI/Default", "Sprites/Default", "UI/Default Font", "Unlit/Texture", "Unlit/Color" };
    private static readonly Dictionary<string, int> _propertyIds = new();

    public Shader(string name) => this.name = name;

    /// <summary>The shader registered under that name (the built-in ones always exist); none otherwise.</summary>
    public static Shader? Find(string name)
    {
        var found = NamedAssets.Find<Shader>(name);
        if (found != null || Array.IndexOf(_builtIn, name) < 0) return found;
        var made = new Shader(name);
        NamedAssets.Register(made);
        return made;
    }

    /// <summary>A stable number for a shader property name.</summary>
    public static int PropertyToID(string name)
    {
        lock (_propertyIds)
        {
            if (!_propertyIds.TryGetValue(name, out var id)) _propertyIds[name] = id = _propertyIds.Count + 1;
            return id;
        }
    }
}
