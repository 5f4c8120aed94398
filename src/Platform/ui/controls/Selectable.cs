/*
 * Tracks whether the pointer is over or pressing a control and turns that, together with the
 * interactable checks, into one visual state. Pointer handlers only set flags and then call
 * ShowState, which derives the state, remembers it in _shown and hands it to DoStateTransition to
 * tint the target graphic or swap its sprite. Update compares _shown with the derived state each
 * frame to catch changes that came without a call. Derived controls that override OnEnable or
 * OnDisable must call the base versions, since these apply the first look and clear the flags.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Events;

namespace StoryHost.Platform.UI.Controls;

/// <summary>
/// Base of the controls a player presses: an interactable flag (also switched off by enclosing canvas groups) and a
/// look for each state (normal, highlighted under the pointer, pressed, disabled) applied to the target graphic.
/// </summary>
public class Selectable : GameBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }

    protected enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    [ContentField] private bool _interactable = true;
    [ContentField] private Transition _transition = Transition.ColorTint;
    [ContentField] private ColorBlock _colors = ColorBlock.defaultColorBlock;
    [ContentField] private SpriteState _spriteState;
    [ContentField] private Graphic? _targetGraphic;

    private bool _pressed;
    private bool _hovered;
    /// <summary>
    /// State last passed to DoStateTransition; null after disabling, which differs from every real
    /// state and so counts as out of date in Update.
    /// </summary>
    private SelectionState? _shown;

    public bool interactable
    {
        get => _interactable;
        // An unchanged value returns early; a real change is shown at once, while one from a
        // canvas group is picked up by Update and fades.
        set { if (_interactable == value) return; _interactable = value; ShowState(true); }
    }

    public Transition transition { get => _transition; set { _transition = value; ShowState(true); } }
    public ColorBlock colors { get => _colors; set { _colors = value; ShowState(true); } }
    public SpriteState spriteState { get => _spriteState; set { _spriteState = value; ShowState(true); } }

    /// <summary>The graphic tinted by the state; the graphic on the same object unless set.</summary>
    public Graphic? targetGraphic { get => _targetGraphic; set { _targetGraphic = value; ShowState(true); } }

    public Image? image { get => _targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>The own flag, and no enclosing canvas group that forbids interaction.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.IsInteractable(transform);

    public bool IsActive() => isActiveAndEnabled;

    protected bool IsPressed() => IsActive() && _pressed;
    protected bool IsHighlighted() => IsActive() && _hovered;

    /// <summary>
    /// The order sets the priority: with both flags set, an interactable control is Pressed, but a
    /// forbidding canvas group makes it Disabled. The flags survive that, so Pressed returns if
    /// interaction is allowed again before release.
    /// </summary>
    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake() => _targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ShowState(true);

    protected internal override void OnDisable()
    {
        // Flags are cleared here so that a control disabled in mid-press does not come back
        // looking pressed or hovered.
        _pressed = false;
        _hovered = false;
        _shown = null;
        if (_transition == Transition.ColorTint) _targetGraphic?.CrossFadeColor(Color.white, 0, true, true);
    }

    // Canvas groups change without telling their children: the state is checked every frame.
    protected internal override void Update()
    {
        if (_shown != currentSelectionState) ShowState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Recorded even while not interactable; currentSelectionState masks it as Disabled.
        _pressed = true;
        ShowState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pressed = false;
        ShowState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ShowState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ShowState(false);
    }

    private void ShowState(bool instant)
    {
        // Setters may run while the control is detached or inactive: the new value is stored, and
        // OnEnable applies the look later.
        if (!IsAttached || !isActiveAndEnabled) return;
        var state = currentSelectionState;
        _shown = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (_transition)
        {
            case Transition.ColorTint when _targetGraphic != null:
                var tint = state switch
                {
                    SelectionState.Highlighted => _colors.highlightedColor,
                    SelectionState.Pressed => _colors.pressedColor,
                    SelectionState.Selected => _colors.selectedColor,
                    SelectionState.Disabled => _colors.disabledColor,
                    _ => _colors.normalColor,
                };
                // The multiplier scales the chosen tint, and a duration of 0 makes the change
                // immediate.
                _targetGraphic.CrossFadeColor(tint * _colors.colorMultiplier, instant ? 0 : _colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap when _targetGraphic is Image img:
                // Normal gives null, which removes the override left by the previous state.
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => _spriteState.highlightedSprite,
                    SelectionState.Pressed => _spriteState.pressedSprite,
                    SelectionState.Selected => _spriteState.selectedSprite,
                    SelectionState.Disabled => _spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }
}
