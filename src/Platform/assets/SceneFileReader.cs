/*
 * Turns the JSON text of one scene or prefab file into template objects in several passes over the
 * same entries. Read creates every object first, then every component, then the parent links, then
 * the active flags, and sets fields last. The order matters because parents and field values name
 * their targets by id, and a target may stand later in the file than the reference to it. The
 * passes share _ids, _entries and _placed, which are filled as they go and not emptied, so an
 * instance serves for one file. A fault in one object, component or field goes through Report, and
 * the pass carries on with the next.
 */
using System.Reflection;
using System.Text.Json;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>
/// Reads one scene or prefab file into a tree of template objects. Every fault is logged with the file,
/// object and field it concerns (or, for a check, handed to a collector with its line), and reading goes on with the rest.
/// </summary>
internal sealed class SceneFileReader
{
    private readonly string _file;
    private readonly SceneValueReader _values;
    private readonly IAssetResolver _assets;
    /// <summary>
    /// Objects and components share this one id space. Object ids are registered in an earlier
    /// pass, so if an object and a component both claim id 5, references reach the object even when
    /// the component stands earlier in the file.
    /// </summary>
    private readonly Dictionary<string, Core.Object> _ids = new(StringComparer.Ordinal);
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Objects whose place is settled, whether under a parent or as a root. ParentOf reads the real
    /// parent for these and the file's "parent" for the others.
    /// </summary>
    private readonly HashSet<GameObject> _placed = new();
    private readonly Action<SceneFault>? _collect;
    private readonly Func<Component, IEnumerable<string>>? _inspect;
    private JsonLines? _lines;

    /// <summary>
    /// Carries one object of the file from pass to pass. Json points into the JsonDocument that
    /// Read disposes on return, so an entry's JSON can't be read after that.
    /// </summary>
    private sealed class Entry(JsonElement json, GameObject go, string where, bool fromPrefab, string path)
    {
        public JsonElement Json { get; } = json;
        public GameObject Go { get; } = go;
        public string Where { get; } = where;
        /// <summary>
        /// True when Go is a copy of a prefab that was found. CreateComponents then reuses the
        /// copy's first component of exactly the named type, so the file's fields override the
        /// prefab's values, and adds one if there is none. It is false for the empty object that
        /// stands in for a missing prefab.
        /// </summary>
        public bool FromPrefab { get; } = fromPrefab;
        /// <summary>Where the object is in the file's JSON, for the line of a fault.</summary>
        public string Path { get; } = path;
        /// <summary>
        /// Holds the components that were created or found; entries that were skipped are absent,
        /// so SetFields and the inspection don't see them.
        /// </summary>
        public List<(JsonElement Json, Component Component, string Path)> Components { get; } = new();
    }

    /// <param name="collect">Takes each fault instead of the log (a check of the file).</param>
    /// <param name="inspect">Asked, when collecting, for the faults of each component once its fields are set.</param>
    public SceneFileReader(string file, IAssetResolver assets, Action<SceneFault>? collect = null, Func<Component, IEnumerable<string>>? inspect = null)
    {
        _file = file;
        _assets = assets;
        _collect = collect;
        _inspect = inspect;
        // The lambda looks in _ids at the time of each call, so it may be handed over while the
        // table is still empty. Values are first read in SetFields, when every id has been
        // registered.
        _values = new SceneValueReader(id => _ids.GetValueOrDefault(id), assets);
    }

    private void Error(string path, string text) => Report(true, path, text);

    private void Warning(string path, string text) => Report(false, path, text);

    private void Report(bool error, string path, string text)
    {
        if (_collect != null) _collect(new SceneFault(_file, _lines?.Of(path) ?? 1, error, text));
        else if (error) Debug.LogError($"{_file}: {text}");
        else Debug.LogWarning($"{_file}: {text}");
    }

    /// <summary>The root objects of the file in file order; none when the file is not a scene file at all.</summary>
    public List<GameObject>? Read(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            if (_collect != null)
            {
                var message = e.Message;
                var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
                if (cut > 0) message = message[..cut].TrimEnd('.', ' ');
                // the reader counts lines from 0
                _collect(new SceneFault(_file, (int)(e.LineNumber ?? 0) + 1, true, $"not a scene file: {message}"));
            }
            else Debug.LogError($"{_file}: not a scene file: {e.Message}");
            return null;
        }
        if (_collect != null) _lines = new JsonLines(json);
        // The document must stay open through all the passes, since the entries hold elements of
        // it.
        using (doc)
        {
            if (UnreadableText(doc.RootElement) is { } unreadable)
            {
                Debug.LogError($"{_file}: not a scene file: {unreadable}");
                return null;
            }
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out var objects)
                || objects.ValueKind != JsonValueKind.Array)
            {
                Error("", "not a scene file: it needs an \"objects\" array");
                return null;
            }
            var i = 0;
            // The index also counts elements that CreateObject skips, so "objects/2" remains the
            // third element of the array and leads to the right line.
            foreach (var o in objects.EnumerateArray()) CreateObject(o, i++);
            foreach (var e in _entries) CreateComponents(e);
            var roots = Parent();
            // Runs after parenting, so the flags are applied to the finished tree. A missing
            // "active", or one that isn't true or false, leaves the object as it was created or
            // copied.
            foreach (var e in _entries)
                if (e.Json.TryGetProperty("active", out var a) && a.ValueKind is JsonValueKind.False or JsonValueKind.True) e.Go.SetActive(a.GetBoolean());
            foreach (var e in _entries)
                foreach (var (cj, c, path) in e.Components) SetFields(e, cj, c, path);
            // Waits until the fields of all objects are set, so an inspection that follows a
            // reference to another component finds that one filled in too.
            if (_inspect != null)
                foreach (var e in _entries)
                    foreach (var (_, c, path) in e.Components)
                        foreach (var fault in _inspect(c)) Error(path, $"{e.Where}, component {c.GetType().Name}: {fault}");
            return roots;
        }
    }

    /// <summary>Why a text of the file cannot be read, or none. A \u escape of half a surrogate pair parses but cannot be
    /// read as text, which would stop the reading wherever it stands; such a file is refused whole.</summary>
    private static string? UnreadableText(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    e.GetString();
                    break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        // Reading the name decodes it as well, so a bad escape in a property name
                        // is found here, not midway through a later pass.
                        _ = p.Name;
                        if (UnreadableText(p.Value) is { } inner) return inner;
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        if (UnreadableText(item) is { } inner) return inner;
                    break;
            }
            return null;
        }
        catch (InvalidOperationException x) { return x.Message; }
    }

    private void CreateObject(JsonElement o, int index)
    {
        var at = $"objects/{index}";
        if (o.ValueKind != JsonValueKind.Object)
        {
            Error(at, $"object {index} is not a JSON object; skipped");
            return;
        }
        // Stays null when the file gives no usable name, so that a prefab copy can keep its
        // template's name; "GameObject" is the fallback for a new object and for the fault texts.
        var given = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        var name = given ?? "GameObject";
        var id = o.TryGetProperty("id", out var idj) ? SceneValueReader.IdText(idj) : null;
        var where = id != null ? $"object '{name}' (id {id})" : $"object '{name}'";
        var go = o.TryGetProperty("prefab", out var prefab) ? CopyOfPrefab(prefab, where, at + "/prefab") : null;
        var fromPrefab = go != null;
        if (go != null) go.name = given ?? go.name;
        else go = GameObject.CreateTemplate(name);
        if (o.TryGetProperty("tag", out var tag) && tag.ValueKind == JsonValueKind.String) go.tag = tag.GetString()!;
        // A fraction or a number outside the int range fails TryGetInt32 and leaves the layer
        // unchanged, without a fault.
        if (o.TryGetProperty("layer", out var layer) && layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l)) go.layer = l;
        Register(id, go, where, at + "/id");
        _entries.Add(new Entry(o, go, where, fromPrefab, at));
    }

    /// <summary>A template copy of the prefab an object of the file stands for; none (logged) when it cannot be found.</summary>
    private GameObject? CopyOfPrefab(JsonElement prefab, string where, string at)
    {
        // A value that isn't a string becomes an empty path and goes through the same lookup and
        // fault as a path that can't be found.
        var path = prefab.ValueKind == JsonValueKind.String ? prefab.GetString()! : "";
        if (_assets.Resolve(path, typeof(GameObject)) is not GameObject template)
        {
            Error(at, $"{where}: prefab '{path}' not found; an empty object stands in");
            return null;
        }
        // The holder gives the copy a template as its parent while it is being made. Detaching it
        // afterwards leaves the copy free for Parent to place or list as a root.
        var holder = GameObject.CreateTemplate("prefab holder");
        var copy = Core.Object.Instantiate(template, holder.transform, false);
        copy.transform.DetachFromParent();
        copy.name = template.name;
        return copy;
    }

    private void Register(string? id, Core.Object target, string where, string at)
    {
        if (id == null) return;
        // TryAdd keeps the first target, and the second object or component still exists but can't
        // be reached by that id.
        if (!_ids.TryAdd(id, target)) Error(at, $"{where}: id {id} is used twice; references reach the first");
    }

    private void CreateComponents(Entry e)
    {
        if (!e.Json.TryGetProperty("components", out var list)) return;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Error(e.Path + "/components", $"{e.Where}: \"components\" is not an array");
            return;
        }
        var transformTaken = false;
        var index = -1;
        foreach (var cj in list.EnumerateArray())
        {
            // Incremented before any check, so skipped components count and the path matches the
            // position in the array.
            var at = $"{e.Path}/components/{++index}";
            var typeName = cj.ValueKind == JsonValueKind.Object && cj.TryGetProperty("type", out var tj) && tj.ValueKind == JsonValueKind.String ? tj.GetString()! : "";
            var type = typeName.Length > 0 ? ComponentTypes.Find(typeName) : null;
            if (type == null)
            {
                Error(at, $"{e.Where}: unknown component type '{typeName}'; skipped");
                continue;
            }
            Component c;
            try
            {
                if (typeof(Transform).IsAssignableFrom(type))
                {
                    if (transformTaken)
                    {
                        Error(at, $"{e.Where}: a second transform ({typeName}); skipped");
                        continue;
                    }
                    // Set before the transform is added, so a later transform entry is refused
                    // even if this one fails to be created.
                    transformTaken = true;
                    c = e.Go.AddComponent(type);
                }
                else c = (e.FromPrefab ? e.Go.GetComponents<Component>().FirstOrDefault(x => x.GetType() == type) : null) ?? e.Go.AddComponent(type);
            }
            catch (Exception x) when (x is not OutOfMemoryException)
            {
                // A constructor called by reflection has its exception wrapped in
                // TargetInvocationException; the inner message tells what went wrong.
                Error(at, $"{e.Where}: component {typeName} couldn't be created: {(x as TargetInvocationException)?.InnerException?.Message ?? x.Message}");
                continue;
            }
            // Comes after creation, so the id of a skipped component stays unknown and references
            // to it don't resolve.
            if (cj.TryGetProperty("id", out var cid)) Register(SceneValueReader.IdText(cid), c, e.Where, at + "/id");
            e.Components.Add((cj, c, at));
        }
    }

    private List<GameObject> Parent()
    {
        var roots = new List<GameObject>();
        foreach (var e in _entries)
        {
            var parent = FindParent(e);
            if (parent == null) roots.Add(e.Go);
            else e.Go.transform.SetParent(parent.transform, false);
            // Roots are marked too. An object whose parent was refused then counts as having none,
            // instead of being followed to the parent it asked for.
            _placed.Add(e.Go);
        }
        return roots;
    }

    private GameObject? FindParent(Entry e)
    {
        if (!e.Json.TryGetProperty("parent", out var p) || p.ValueKind == JsonValueKind.Null) return null;
        var id = SceneValueReader.IdText(p);
        var target = _ids.GetValueOrDefault(id);
        // A parent may be named by the id of one of its components, which stands for the object
        // that holds it.
        var parent = target as GameObject ?? (target as Component)?.gameObject;
        if (parent == null)
        {
            Error(e.Path + "/parent", $"{e.Where}: parent {id} does not exist; placed at the root");
            return null;
        }
        // Walks up from the wanted parent looking for the object itself. If A asks for B and B
        // asks for A, A is handled first, meets itself through B and becomes a root; B then goes
        // under A, which is now placed without a parent. The set ends the walk when the ancestors
        // form a loop that doesn't include this object.
        var seen = new HashSet<GameObject>();
        for (var t = parent; t != null && seen.Add(t); t = ParentOf(t))
            if (t == e.Go)
            {
                Error(e.Path + "/parent", $"{e.Where}: parent {id} would make the object its own ancestor; placed at the root");
                return null;
            }
        return parent;
    }

    /// <summary>The parent an object has or, if not yet placed (objects are placed in file order), will ask for.</summary>
    private GameObject? ParentOf(GameObject go)
    {
        if (_placed.Contains(go)) return go.transform.parent?.gameObject;
        var e = _entries.Find(x => x.Go == go);
        if (e == null || !e.Json.TryGetProperty("parent", out var p) || p.ValueKind == JsonValueKind.Null) return null;
        var target = _ids.GetValueOrDefault(SceneValueReader.IdText(p));
        return target as GameObject ?? (target as Component)?.gameObject;
    }

    private void SetFields(Entry e, JsonElement cj, Component c, string path)
    {
        var typeName = c.GetType().Name;
        if (cj.TryGetProperty("enabled", out var en))
        {
            // Transforms and other components that aren't behaviours are reported here, but their
            // fields are still read below.
            if (c is Behaviour b && en.ValueKind is JsonValueKind.True or JsonValueKind.False) b.enabled = en.GetBoolean();
            else Error(path + "/enabled", $"{e.Where}, component {typeName}: \"enabled\" needs true or false on a behaviour");
        }
        if (!cj.TryGetProperty("fields", out var fields)) return;
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Error(path + "/fields", $"{e.Where}, component {typeName}: \"fields\" is not a JSON object");
            return;
        }
        foreach (var f in fields.EnumerateObject())
        {
            var where = $"{e.Where}, component {typeName}, field '{f.Name}'";
            var at = $"{path}/fields/{f.Name}";
            var member = ContentMember.Find(c.GetType(), f.Name);
            if (member == null)
            {
                Warning(at, $"{where}: no such field; ignored");
                continue;
            }
            // On failure the member keeps the value it had, which for a prefab copy is the
            // prefab's own, and the remaining fields are still set.
            if (!_values.TryRead(f.Value, member.Type, out var value, out var error))
            {
                Error(at, $"{where}: {error}; left unchanged");
                continue;
            }
            try { member.Set(c, value); }
            catch (Exception x) when (x is not OutOfMemoryException)
            {
                Error(at, $"{where}: couldn't be set: {(x as TargetInvocationException)?.InnerException?.Message ?? x.Message}");
            }
        }
    }
}
