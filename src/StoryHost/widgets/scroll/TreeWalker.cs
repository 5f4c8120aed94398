using StoryHost.Platform.Core;

namespace StoryHost.Widgets.Scroll;

/// <summary>Visits a scene object tree depth-first, parent before children, in child order.</summary>
public static class TreeWalker
{
    public static void walk(GameObject o, Action<GameObject> f)
    {
        f(o);
        for (var i = 0; i < o.transform.childCount; i++) walk(o.transform.GetChild(i).gameObject, f);
    }
}
