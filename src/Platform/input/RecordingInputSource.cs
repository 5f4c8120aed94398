using System.Text.Json;

namespace StoryHost.Platform.Input;

/// <summary>Passes another source's input through and writes each frame's changes to a recording file.</summary>
public sealed class RecordingInputSource : IInputSource, IDisposable
{
    private static readonly KeyCode[] _allKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Distinct().ToArray();
    private readonly IInputSource _inner;
    private readonly StreamWriter _writer;
    private InputFrame? _last;
    private int _frame;

    /// <param name="options">The run's options, written first so that a replay can take them back.</param>
    public RecordingInputSource(IInputSource inner, string path, IReadOnlyDictionary<string, string> options)
    {
        _inner = inner;
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        var header = new Dictionary<string, string>(options) { ["format"] = InputRecording.Format };
        _writer.WriteLine(JsonSerializer.Serialize(header));
    }

    public void Poll()
    {
        _inner.Poll();
        var now = InputFrame.Of(_inner, _frame++, _allKeys);
        // A replay carries a frame's state on, less its scroll and typing: a line is due where that is not what came.
        var carried = _last == null ? null : _last with { ScrollX = 0, ScrollY = 0, Text = "" };
        if (carried == null || !now.SameState(carried)) _writer.WriteLine(JsonSerializer.Serialize(now, InputRecording.Json));
        _last = now;
    }

    public Core.Numerics.Vector2 MousePosition => _inner.MousePosition;
    public bool MousePresent => _inner.MousePresent;
    public bool IsMouseButtonHeld(int button) => _inner.IsMouseButtonHeld(button);
    public Core.Numerics.Vector2 ScrollDelta => _inner.ScrollDelta;
    public bool IsKeyHeld(KeyCode key) => _inner.IsKeyHeld(key);
    public string TypedText => _inner.TypedText;
    public Core.Numerics.Vector3 Acceleration => _inner.Acceleration;

    public void Dispose() => _writer.Dispose();
}
