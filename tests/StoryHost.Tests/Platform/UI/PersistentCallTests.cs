/*
 * Checks that button clicks described in prefab data reach methods on components. Prefab inserts a
 * list of calls into a small JSON scene of a panel with a Tally and a child button; Copy loads it,
 * instantiates it and steps a frame. The tests then invoke the click event and compare the Tally's
 * fields and the engine's log. Tally must be registered before any prefab naming it is loaded,
 * which the constructor takes care of.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.UI.Controls;
using StoryHost.Tests.Platform.Assets;

namespace StoryHost.Tests.Platform.UI;

/// <summary>A button's click wired in a file to a method on a component.</summary>
public sealed class PersistentCallTests : IDisposable
{
    private readonly TestEngine _t = new();

    public sealed class Tally : GameBehaviour
    {
        public float total;
        public int presses;

        /// <summary>
        /// The attribute is what opens a method to calls from files. The file supplies only the
        /// amount, so the callback may be null and is invoked conditionally.
        /// </summary>
        [ContentCall]
        public void Add(float amount, Action? done) { total += amount; done?.Invoke(); }

        [ContentCall]
        public void Press() => presses++;

        // public, but not for files
        public void Clear() => total = 0;
    }

    public PersistentCallTests() => ComponentTypes.Register<Tally>();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The placeholder is swapped in by a case-sensitive replace, so the lower-case "calls" key
    /// stays intact and the JSON braces need no escaping.
    /// </summary>
    private static string Prefab(string calls) => """
        {"objects": [
          {"id": 1, "name": "Panel", "components": [{"type": "Tally", "fields": {"total": 5}}]},
          {"id": 2, "name": "Button", "parent": 1, "components": [{"type": "Button", "fields": {"onClick": {"calls": [CALLS]}}}]}
        ]}
        """.Replace("CALLS", calls);

    private GameObject Copy(string calls)
    {
        var prefab = SceneFile.LoadPrefab(Prefab(calls), "Prefabs/Panel.prefab", new TableResolver())!;
        var copy = StoryHost.Platform.Core.Object.Instantiate(prefab);
        _t.Step();
        return copy;
    }

    [Fact]
    public void A_copy_of_a_prefab_calls_its_own_component_with_the_argument_and_before_the_code_listeners()
    {
        // The second target names no component, yet Press must still be found on the panel's
        // Tally.
        var copy = Copy("""{"target": {"ref": 1, "component": "Tally"}, "method": "Add", "argument": 2.5}, {"target": {"ref": 1}, "method": "Press"}""");
        var tally = copy.GetComponent<Tally>()!;
        var button = copy.transform.Find("Button")!.GetComponent<Button>()!;
        var seen = -1f;
        button.onClick.AddListener(() => seen = tally.total);
        button.onClick.Invoke();
        button.onClick.Invoke();
        // From the prefab's 5, two clicks add 2.5 each to make 10. The listener also saw 10 on the
        // last click; had it run before the file's calls, it would have seen 7.5.
        Assert.Equal((10f, 2, 10f), (tally.total, tally.presses, seen));
        Assert.DoesNotContain(_t.Log, l => l.Type != LogType.Log);
    }

    [Theory]
    [InlineData("Clear", "no method 'Clear' that files may call")]
    [InlineData("Missing", "no method 'Missing' that files may call")]
    public void A_method_files_may_not_call_is_one_error_line_however_often_it_is_clicked(string method, string logged)
    {
        var copy = Copy($$"""{"target": {"ref": 1, "component": "Tally"}, "method": "{{method}}"}""");
        var button = copy.transform.Find("Button")!.GetComponent<Button>()!;
        button.onClick.Invoke();
        button.onClick.Invoke();
        // The total is still the prefab's 5; a Clear that got through would have made it 0.
        Assert.Equal(5f, copy.GetComponent<Tally>()!.total);
        // Two clicks were made, so a single matching line shows that the error is not repeated per
        // click.
        Assert.Single(_t.Log, l => l.Type == LogType.Error && l.Message.Contains(logged));
    }
}
