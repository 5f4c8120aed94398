/*
 * Holds the components, data types and asset resolver that the asset tests share. Scene JSON in
 * those tests names these types and fields by string, so renaming a member breaks tests without a
 * compile error.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Platform.Assets;

/// <summary>
/// The numbers matter as well as the names: the scene tests read 2 as Done, so a new value may only
/// go at the end.
/// </summary>
public enum Mode { Idle, Running, Done }

[Serializable]
public sealed class Entry
{
    public string label = "";
    public int weight;
    public Transform? where;
}

/// <summary>A component with one field of every kind scene files set.</summary>
public sealed class Holder : GameBehaviour
{
    public int count;
    public long big;
    public byte small;
    public float speed;
    public string? label;
    public bool flag;
    public Mode mode;
    public Vector2 size;
    public Vector3 offset;
    public Rect area;
    public Color tint;
    public Color32 tint32;
    public List<int>? numbers;
    public Entry[]? entries;
    public Dictionary<string, int>? table;
    public GameObject? target;
    public Holder? peer;
    public Transform? anchor;
    public Sprite? icon;
    public TextAsset? data;
    public GameObject? prefab;
    [ContentField] private int hidden = 0; // set from scene files only
    public int Hidden => hidden;
    public int awakeCount;

    /// <summary>
    /// Lets tests tell a woken object, at 1, from a template or inactive object, at 0.
    /// </summary>
    protected internal override void Awake() => awakeCount++;
}

public sealed class Marker : GameBehaviour
{
    public string note = "";
}

/// <summary>Serves assets from a table, for files whose assets are not on disk.</summary>
public sealed class TableResolver : IAssetResolver
{
    public Dictionary<string, StoryHost.Platform.Core.Object> Assets { get; } = new();
    /// <summary>
    /// An unknown path and an asset of the wrong type both give null.
    /// </summary>
    public StoryHost.Platform.Core.Object? Resolve(string path, Type type) =>
        Assets.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null;
}
