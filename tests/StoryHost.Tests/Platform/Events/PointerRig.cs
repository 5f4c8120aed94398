/*
 * Shared set-up for the pointer and UI tests: a test engine whose input comes from a scripted
 * source, with one canvas and the engine's event system. A gesture changes the source and then
 * steps the engine, so its effects can be checked as soon as the call returns. Recorder components
 * attached through Listen write into one common list, which Take filters and empties.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.Events;

/// <summary>An 800 × 600 headless engine with a hittable canvas and a scripted pointer; each gesture runs one frame.</summary>
public sealed class PointerRig : IDisposable
{
    /// <summary>
    /// The middle of the 800 × 600 screen in device pixels; subtract it to turn a pointer position
    /// into an offset for Image.
    /// </summary>
    public static readonly Vector2 Centre = new(400, 300);

    public PointerRig()
    {
        Test = new TestEngine(new DeviceProfile("test", 800, 600, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 800, 600)));
        // The scripted source is put in place before any frame is stepped, so every frame of a
        // test reads scripted input.
        InputManager.For(Test.Engine).Source = Source;
        Canvas = NewCanvas("canvas");
        Events = EventSystem.For(Test.Engine);
    }

    public TestEngine Test { get; }
    public ScriptedInputSource Source { get; } = new();
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public List<string> Heard { get; } = new();

    public Canvas NewCanvas(string name, int sortingOrder = 0) => UIFactory.CreateCanvas(name, sortingOrder: sortingOrder);

    /// <summary>
    /// A square. The position is an offset within the parent, not a device point as the gestures
    /// take.
    /// </summary>
    public Image Image(Transform parent, string name, float size = 100, Vector2? at = null) =>
        UIFactory.CreateImage(parent, name, new Vector2(size, size), anchoredPosition: at);

    /// <summary>An image under <paramref name="parent"/> whose handlers log "name:Event" into <see cref="Heard"/>.</summary>
    public Recorder Listening(Transform parent, string name, float size = 100, Vector2? at = null) =>
        Listen(Image(parent, name, size, at).gameObject);

    public Recorder Listen(GameObject go)
    {
        var r = go.AddComponent<Recorder>();
        // Replaces the recorder's own list with the shared one, so events heard by several objects
        // keep their order relative to each other.
        r.Log = Heard;
        return r;
    }

    public void Press(Vector2 at) { Source.PressAt(at); Test.Step(); }
    public void Move(Vector2 to) { Source.MoveTo(to); Test.Step(); }
    public void Release() { Source.Release(); Test.Step(); }
    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public void Tap(Vector2 at) { Press(at); Release(); }

    /// <summary>What was heard since the last take; enter and exit only when <paramref name="hover"/> is set.</summary>
    public string[] Take(bool hover = false)
    {
        // The query is lazy, so ToArray must run before Clear or the result would come out empty.
        // Enter and exit entries left out here are cleared too and cannot be taken later.
        var heard = Heard.Where(h => hover || !(h.EndsWith(":Enter") || h.EndsWith(":Exit"))).ToArray();
        Heard.Clear();
        return heard;
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Logs every pointer event it hears.</summary>
public sealed class Recorder : GameBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public List<string> Log = new();
    /// <summary>
    /// Null until the first event, then replaced by each one that follows.
    /// </summary>
    public PointerEventData? Last;

    private void Hear(string what, PointerEventData e)
    {
        Last = e;
        Log.Add($"{name}:{what}");
    }

    public void OnPointerEnter(PointerEventData e) => Hear("Enter", e);
    public void OnPointerExit(PointerEventData e) => Hear("Exit", e);
    public void OnPointerDown(PointerEventData e) => Hear("Down", e);
    public void OnPointerUp(PointerEventData e) => Hear("Up", e);
    public void OnPointerClick(PointerEventData e) => Hear("Click", e);
    public void OnBeginDrag(PointerEventData e) => Hear("BeginDrag", e);
    public void OnDrag(PointerEventData e) => Hear("Drag", e);
    public void OnEndDrag(PointerEventData e) => Hear("EndDrag", e);
    public void OnDrop(PointerEventData e) => Hear("Drop", e);
    public void OnScroll(PointerEventData e) => Hear("Scroll", e);
}
