using StoryHost.Platform.Core;

namespace StoryHost.Script;

/// <summary>A scene object handed to a behaviour's module under a name.</summary>
[Serializable]
public class Injection
{
    public string name = "";
    public GameObject? value;
}
