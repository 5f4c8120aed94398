using StoryHost.Platform.Core;

namespace StoryHost.Host.Sample;

/// <summary>Opens the next scene after a delay of game time, as a splash screen does.</summary>
public sealed class SampleSceneTimer : GameBehaviour
{
    public float delay = 2f;
    public string next = "";
    private float _startedAt;
    private bool _done;

    protected override void Start() => _startedAt = Time.time;

    protected override void Update()
    {
        if (_done || Time.time - _startedAt < delay) return;
        _done = true;
        SceneManager.LoadScene(next);
    }
}
