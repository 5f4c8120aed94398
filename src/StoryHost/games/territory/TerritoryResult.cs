using StoryHost.Platform.Core;

namespace StoryHost.Games.Territory;

/// <summary>Keeps a match's final figures and hands them to the opener's callback when the game is closed.</summary>
public sealed class TerritoryResult : GameBehaviour
{
    internal Action<int, int>? Callback;

    public bool Ended { get; private set; }
    public int Energy { get; private set; }
    public int Killed { get; private set; }

    internal void Record(mash controller)
    {
        Ended = true;
        Energy = controller.energynum;
        Killed = controller.KillBall;
    }

    protected override void OnDestroy()
    {
        var callback = Callback;
        Callback = null;
        if (!Ended || callback == null) return;
        try { callback(Energy, Killed); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
