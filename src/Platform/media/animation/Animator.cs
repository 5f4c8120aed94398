using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Media.Animation;

/// <summary>
/// Plays the states of a controller on its object: one layer, entering a state when an integer parameter is set to a
/// transition's value, or when asked by name; each frame it samples the state's clip into the object and its descendants.
/// </summary>
public sealed class Animator : GameBehaviour
{
    private readonly Dictionary<string, int> _parameters = new();
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    // Copies of the object play the same controller.
    [ContentField] private AnimatorController? _controller;
    private AnimatorState? _state;
    private ClipBinding? _binding;
    private float _stateTime;
    [ContentField] private bool _controllerLoaded;

    /// <summary>The controller file of the content (see <see cref="AnimatorController.Parse"/>), read when first needed.</summary>
    public TextAsset? controller;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    /// <summary>Raised with the state's name each time a play of its clip reaches its end.</summary>
    public event Action<string>? stateEnded;

    public AnimatorController? runtimeAnimatorController
    {
        get
        {
            if (!_controllerLoaded) { _controllerLoaded = true; _controller = Load(); }
            return _controller;
        }
        set
        {
            _controllerLoaded = true;
            _controller = value;
            _bindings.Clear();
            _state = null;
            _binding = null;
        }
    }

    public int GetInteger(string parameter) =>
        _parameters.TryGetValue(parameter, out var v) ? v : runtimeAnimatorController?.Parameters.GetValueOrDefault(parameter) ?? 0;

    /// <summary>Sets the parameter and at once enters the state of a transition waiting for this value, unless it
    /// plays already.</summary>
    public void SetInteger(string parameter, int value)
    {
        _parameters[parameter] = value;
        EnsureState();
        if (runtimeAnimatorController is not { } c || _state == null) return;
        foreach (var t in c.Transitions)
            if (t.Parameter == parameter && t.Value == value)
            {
                if (t.To != _state.Name) Enter(c.States[t.To], 0);
                return;
            }
    }

    public bool HasState(int layer, string stateName) => runtimeAnimatorController?.States.ContainsKey(stateName) == true;

    /// <summary>Enters the named state from its start; an unknown name is logged and changes nothing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0)
    {
        if (runtimeAnimatorController?.States.GetValueOrDefault(stateName) is not { } state)
        {
            Debug.LogWarning($"Animator on {name}: no state \"{stateName}\"");
            return;
        }
        Enter(state, normalizedTime * state.Clip.length);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureState();
        if (_state == null) return default;
        var length = _state.Clip.length;
        return new AnimatorStateInfo(_state.Name, length > 0 ? _stateTime / length : 0, length, _state.Clip.isLooping);
    }

    /// <summary>Advances the state by <paramref name="deltaTime"/> seconds and samples it now (the frame does it in LateUpdate).</summary>
    public void Advance(float deltaTime)
    {
        EnsureState();
        if (_state == null) return;
        var length = _state.Clip.length;
        var before = _stateTime;
        _stateTime += deltaTime * speed * _state.Speed;
        if (length > 0 && Ended(before / length, _stateTime / length, _state.Clip.isLooping)) stateEnded?.Invoke(_state.Name);
        Sample();
    }

    protected internal override void LateUpdate() => Advance(Time.deltaTime);

    private static bool Ended(float before, float after, bool loop) =>
        loop ? MathF.Floor(after) > MathF.Floor(before) : before < 1 && after >= 1;

    private void EnsureState()
    {
        if (_state == null && runtimeAnimatorController is { } c && c.States.GetValueOrDefault(c.DefaultState) is { } start) Enter(start, 0);
    }

    private void Enter(AnimatorState state, float time)
    {
        _binding?.Restore();
        _state = state;
        _stateTime = time;
        if (!_bindings.TryGetValue(state.Clip, out _binding))
            _bindings[state.Clip] = _binding = new ClipBinding(state.Clip, transform);
        Sample();
    }

    private void Sample()
    {
        if (_state == null || _binding == null) return;
        var length = _state.Clip.length;
        var t = _state.Clip.isLooping && length > 0 ? _stateTime % length : Math.Min(_stateTime, length);
        _binding.Sample(t);
    }

    private AnimatorController? Load()
    {
        if (controller == null) return null;
        try
        {
            return AnimatorController.Parse(controller.name, controller.text, path =>
                (SceneFile.Assets.Resolve(path, typeof(TextAsset)) as TextAsset)?.text);
        }
        catch (FormatException e)
        {
            Debug.LogError($"Animator controller {controller.name} of {name} can't be read: {e.Message}");
            return null;
        }
    }
}
