namespace StoryHost.Platform.Media.Animation;

/// <summary>Where a layer of an animator stands: its state and how far through it.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string _name;

    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        _name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>Plays of the state so far: 1.0 is one full play; it goes on growing past 1 for every state.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one play.</summary>
    public float length { get; }

    public bool loop { get; }

    public string name => _name ?? "";

    public bool IsName(string name) => _name == name;
}
