using System.Collections;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Routines;

namespace StoryHost.Boot.Shell;

/// <summary>An overlay that hides itself a while after each time it is shown.</summary>
public sealed class LoadingEnable : GameBehaviour
{
    public float hideTime;

    protected override void Awake()
    {
        if (hideTime == 0) hideTime = 2.5f;
    }

    protected override void OnEnable()
    {
        if (gameObject.activeSelf) Engine.Current.Routines.StartDetached(HideLater());
    }

    // Detached from this component: hiding the object must not cancel hides scheduled earlier.
    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(hideTime);
        if (this) gameObject.SetActive(false);
    }
}
