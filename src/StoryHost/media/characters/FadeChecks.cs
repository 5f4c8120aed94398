using StoryHost.Platform.Core;

namespace StoryHost.Media.Characters;

/// <summary>
/// The delayed checks of models' show and hide fades, run on game time whether or not the model's object is active (a
/// hidden model is inactive) and untouched when the tweening library is cleared.
/// </summary>
internal sealed class FadeChecks : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<(double Due, Live2DModel Model)> _pending = new();

    private FadeChecks(Engine engine) => _engine = engine;

    public static FadeChecks For(Engine engine) => engine.GetService(() => new FadeChecks(engine));

    /// <summary>Replaces the model's pending check by one <paramref name="delay"/> seconds from now.</summary>
    public void Schedule(Live2DModel model, float delay)
    {
        Cancel(model);
        _pending.Add((_engine.Time.timeAsDouble + delay, model));
    }

    public void Cancel(Live2DModel model) => _pending.RemoveAll(p => ReferenceEquals(p.Model, model));

    void IEngineSystem.Update()
    {
        if (_pending.Count == 0) return;
        var now = _engine.Time.timeAsDouble;
        foreach (var p in _pending.Where(p => p.Due <= now).ToArray())
        {
            _pending.Remove(p);
            if (p.Model) p.Model.CheckFade();
        }
    }
}
