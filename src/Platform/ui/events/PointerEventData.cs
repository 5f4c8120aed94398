using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Events;

/// <summary>
/// One pointer's state as events see it: where it is and was pressed, what it is over, what it pressed and drags,
/// and through which cameras the press and the hover were seen. The same object lives for the pointer's whole life.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    private GameObject? _pointerPress;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>−1, −2, −3 for the left, right and middle mouse buttons; 0 and up for fingers.</summary>
    public int pointerId { get; set; }

    /// <summary>Current position, device pixels, y up.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public InputButton button { get; set; }

    /// <summary>Presses in quick succession on the same object, this one included.</summary>
    public int clickCount { get; set; }
    public float clickTime { get; set; }

    /// <summary>The current press may still end in a click (no drag took it elsewhere).</summary>
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }

    /// <summary>When false, a drag starts with the first movement instead of past the threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the handler chain's entry point for enter and exit).</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that handled the press (or the click handler when nothing took the press).</summary>
    public GameObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (value == _pointerPress) return;
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The object pressed before the current one: a second press on it counts towards <see cref="clickCount"/>.</summary>
    public GameObject? lastPress { get; private set; }

    /// <summary>What was hit when the press began, handler or not.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that will be told of the click.</summary>
    public GameObject? pointerClick { get; set; }

    /// <summary>The object receiving the drag.</summary>
    public GameObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Every object that was told the pointer entered and not yet that it left.</summary>
    public List<GameObject> hovered { get; } = new();

    /// <summary>The camera of the raycaster that saw the press.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    /// <summary>The camera of the raycaster that sees what the pointer is over.</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0;

    public override string ToString() =>
        $"pointer {pointerId} at {position} over {pointerEnter?.name ?? "nothing"}, press {pointerPress?.name ?? "none"}, drag {pointerDrag?.name ?? "none"}{(dragging ? " (dragging)" : "")}";
}
