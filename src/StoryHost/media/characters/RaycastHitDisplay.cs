using StoryHost.Platform.Core;
using StoryHost.Platform.Input;
using StoryHost.Platform.Media.Rig;

namespace StoryHost.Media.Characters;

/// <summary>Reports taps on a model to a script, once a hit drawable, no more often than <see cref="clickDelay"/>.</summary>
public sealed class RaycastHitDisplay : GameBehaviour
{
    /// <summary>Fewest seconds between two handled taps.</summary>
    public float clickDelay = 3;
    public GameObject? Model;
    public RigRaycaster? Raycaster;
    public RigRaycastHit[]? Results;
    private Action? _onClickCb;
    /// <summary>The name of the drawable of the hit being reported.</summary>
    public string curResultName = "";
    private float _curTime;

    /// <summary>Reports taps on <paramref name="curModel"/> to <paramref name="cb"/>, which reads <see cref="curResultName"/>.</summary>
    public void InitModel(GameObject curModel, Action cb)
    {
        _onClickCb = cb;
        Model = curModel;
        Raycaster = curModel.GetComponent<RigRaycaster>();
        Results = new RigRaycastHit[4];
    }

    protected override void Update()
    {
        _curTime += Time.deltaTime;
        if (!Input.GetMouseButtonDown(0) || _curTime < clickDelay) return;
        _curTime = 0;
        if (Raycaster == null || Results == null || Camera.main is not { } camera) return;
        var count = Raycaster.Raycast(camera.ScreenPointToRay(Input.mousePosition), Results);
        for (var i = 0; i < count; i++)
        {
            curResultName = Results[i].drawable.name;
            _onClickCb?.Invoke();
        }
    }
}
