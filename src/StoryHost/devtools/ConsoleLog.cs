using StoryHost.Platform.Core.Log;

namespace StoryHost.DevTools;

/// <summary>
/// The console's messages: at most <see cref="Capacity"/> entries (the oldest go first), counted by level, and
/// filtered by level, by a search text (message or stack trace, any case) and, with collapsing on, with a run of
/// the same message shown once.
/// </summary>
public sealed class ConsoleLog
{
    private readonly LinkedList<ConsoleEntry> _entries = new();
    private readonly int[] _counts = new int[3];

    public ConsoleLog(int capacity = 1000)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "the console keeps at least one line");
        Capacity = capacity;
    }

    public int Capacity { get; }
    public int Count => _entries.Count;

    /// <summary>Changes every time an entry is added or removed, so a view knows when to redraw.</summary>
    public int Version { get; private set; }

    public ConsoleLevels Shown { get; set; } = ConsoleLevels.All;
    public string Search { get; set; } = "";
    public bool Collapse { get; set; }

    /// <summary>Entries of a level still held.</summary>
    public int CountOf(ConsoleLevels level) => _counts[Slot(level)];

    public void Add(string message, string stackTrace, LogType type, float time)
    {
        message ??= "";
        stackTrace ??= "";
        if (_entries.Last?.Value is { } last && last.Message == message && last.Type == type)
        {
            last.Repeats++;
            Version++;
            return;
        }
        _entries.AddLast(new ConsoleEntry(message, stackTrace, type, time));
        _counts[Slot(ConsoleLevelsOf.Type(type))]++;
        while (_entries.Count > Capacity)
        {
            _counts[Slot(_entries.First!.Value.Level)]--;
            _entries.RemoveFirst();
        }
        Version++;
    }

    public void Clear()
    {
        _entries.Clear();
        Array.Clear(_counts);
        Version++;
    }

    /// <summary>The entries the filter lets through, oldest first; without collapsing, a repeated message shows once
    /// per arrival.</summary>
    public List<ConsoleEntry> Visible()
    {
        var list = new List<ConsoleEntry>();
        foreach (var e in _entries)
        {
            if ((Shown & e.Level) == 0 || !Matches(e)) continue;
            var times = Collapse ? 1 : e.Repeats;
            for (var i = 0; i < times; i++) list.Add(e);
        }
        return list;
    }

    private bool Matches(ConsoleEntry e) =>
        Search.Length == 0
        || e.Message.Contains(Search, StringComparison.OrdinalIgnoreCase)
        || e.StackTrace.Contains(Search, StringComparison.OrdinalIgnoreCase);

    private static int Slot(ConsoleLevels level) => level switch
    {
        ConsoleLevels.Log => 0,
        ConsoleLevels.Warning => 1,
        _ => 2,
    };
}
