/*
 * Turns a controller's JSON text into the state graph that an Animator plays. Parse reads the
 * clips first, then the states that use them, the transitions and the parameter defaults, and
 * hands them to the constructor, which indexes the states by name and checks the transitions. The
 * result holds no playback position or current parameter values; those live in the Animator, which
 * looks states up here by name.
 */
using System.Text.Json;

namespace StoryHost.Platform.Media.Animation;

/// <summary>The states of an animator, the integer parameters and the transitions they choose, and the state it starts in.</summary>
public sealed class AnimatorController : Core.Object
{
    public AnimatorController(string name, IEnumerable<AnimatorState> states, IEnumerable<AnimatorTransition> transitions,
        IReadOnlyDictionary<string, int> parameters, string? defaultState = null)
    {
        this.name = name;
        // Names are the keys, so two states with the same name throw ArgumentException here, which
        // Parse reports as FormatException.
        States = states.ToDictionary(s => s.Name);
        // Order matters: Animator.SetInteger stops at the first transition that matches both
        // parameter and value.
        Transitions = transitions.ToArray();
        Parameters = parameters;
        // A null default falls back to the first state key, or "" when there are no states. A
        // given name isn't checked against States; Animator enters no state by default if it is
        // unknown.
        DefaultState = defaultState ?? States.Keys.FirstOrDefault() ?? "";
        // Animator indexes States with a transition's target directly, so a missing target has to
        // fail here and not during play.
        foreach (var t in Transitions)
            if (!States.ContainsKey(t.To)) throw new FormatException($"a transition goes to \"{t.To}\", which is no state");
    }

    public IReadOnlyDictionary<string, AnimatorState> States { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
    public IReadOnlyDictionary<string, int> Parameters { get; }
    public string DefaultState { get; }

    /// <summary>
    /// Reads a controller file: {"parameters": {"AnimInt": 0}, "defaultState": "A_1", "states": [{"name": "A_1", "clip":
    /// "Models/A/idle.anim.json", "speed": 1}], "transitions": [{"to": "A_2", "parameter": "AnimInt", "equals": 2}]}.
    /// Clip paths are read through <paramref name="readText"/>. Throws <see cref="FormatException"/> naming what is wrong.
    /// </summary>
    public static AnimatorController Parse(string name, string json, Func<string, string?> readText)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException(e.Message, e); }
        using (doc)
        {
            try
            {
                var root = doc.RootElement;
                // States naming the same clip path share one AnimationClip, so its text is read
                // and parsed once.
                var clips = new Dictionary<string, AnimationClip>();
                var states = new List<AnimatorState>();
                foreach (var s in root.GetProperty("states").EnumerateArray())
                {
                    var clipPath = s.GetProperty("clip").GetString() ?? "";
                    if (!clips.TryGetValue(clipPath, out var clip))
                    {
                        var text = readText(clipPath) ?? throw new FormatException($"the clip {clipPath} is missing");
                        // Only the last extension is dropped: "Models/A/idle.anim.json" gives a
                        // clip named "idle.anim".
                        try { clip = AnimationClip.Parse(Path.GetFileNameWithoutExtension(clipPath), text); }
                        catch (FormatException e) { throw new FormatException($"the clip {clipPath} is broken: {e.Message}", e); }
                        clips[clipPath] = clip;
                    }
                    var speed = s.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 1f;
                    states.Add(new AnimatorState(s.GetProperty("name").GetString() ?? "", clip, speed));
                }
                var transitions = root.TryGetProperty("transitions", out var ts)
                    ? ts.EnumerateArray().Select(t => new AnimatorTransition(t.GetProperty("to").GetString() ?? "",
                        t.GetProperty("parameter").GetString() ?? "", t.GetProperty("equals").GetInt32())).ToList()
                    : [];
                var parameters = root.TryGetProperty("parameters", out var ps)
                    ? ps.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32())
                    : new Dictionary<string, int>();
                // Both an absent "defaultState" and a JSON null give null, which selects the
                // constructor's fallback.
                var start = root.TryGetProperty("defaultState", out var d) ? d.GetString() : null;
                return new AnimatorController(name, states, transitions, parameters, start);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException)
            {
                // Covers missing properties, values of the wrong JSON kind and duplicate names.
                // FormatExceptions thrown above don't match the filter, so they keep their more
                // specific messages.
                throw new FormatException(e.Message, e);
            }
        }
    }
}
