using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Device;

/// <summary>
/// The developer panel of the simulated device: the last SDK calls and the answers sent, and per kind of answer
/// three buttons that make the next one succeed, fail or stay silent.
/// </summary>
public static class DeviceDevPanelLayout
{
    /// <summary>The kinds of answer the panel switches, by their short names.</summary>
    public static readonly string[] Kinds = ["video", "interstitial", "banner", "pay", "sku", "feedback", "activities", "redeem", "login", "save"];

    private static readonly (string Label, DeviceAnswerMode Mode, Color Color)[] _buttons =
    [
        ("ok", DeviceAnswerMode.Ok, new Color(0.2f, 0.6f, 0.3f, 1)),
        ("fail", DeviceAnswerMode.Fail, new Color(0.75f, 0.25f, 0.2f, 1)),
        ("silent", DeviceAnswerMode.Silent, new Color(0.45f, 0.45f, 0.5f, 1)),
    ];

    private static readonly Color _back = new(0.08f, 0.08f, 0.1f, 1);
    private static readonly Color _heading = new(1f, 0.84f, 0.35f, 1);

    /// <summary>
    /// The panel on an opaque sheet, top to bottom: its title, the last <paramref name="lines"/> SDK calls and answers
    /// (each under its column title, one line each, cut to the width), then the switches of the next answer.
    /// </summary>
    public static List<DeviceOverlayElement> Build(SimulatedDevice device, Vector2 size, int lines = 8)
    {
        float w = size.x, h = size.y, row = Math.Max(18, h / 40);
        var list = new List<DeviceOverlayElement>
        {
            new("panel", new Rect(0, 0, w, h), _back),
            new("title", new Rect(row, h - 1.6f * row, w - 2 * row, 1.2f * row), Color.clear, "Simulated phone: developer panel (F7 closes)", Ink: Color.white),
        };
        var y = h - 1.8f * row;
        var width = w - 2 * row;
        var fit = CharactersIn(width, row);
        var calls = device.Calls.Where(c => c.Method != "getInstance").TakeLast(lines).Select(c => Cut("→ " + Call(c), fit));
        y = Column(list, "calls", "SDK calls, newest last", calls, row, width, y, lines);
        var sent = device.Sent.TakeLast(lines).Select(a => Cut($"← {a.Receiver}: {a.Text}", fit));
        y = Column(list, "answers", "Answers sent to the game", sent, row, width, y, lines);

        y -= 1.3f * row;
        list.Add(new("kinds.title", new Rect(row, y, width, row), Color.clear, "Next answer of each kind", Ink: _heading));
        var bw = Math.Min(4 * row, (w / 2 - 2 * row) / 3);
        foreach (var kind in Kinds)
        {
            y -= 1.3f * row;
            var answer = SimulatedDeviceOptions.AnswerName(kind);
            var next = device.Options.Next.TryGetValue(answer, out var m) ? " (next: " + m.ToString().ToLowerInvariant() + ")" : "";
            list.Add(new("kind." + kind, new Rect(row, y, w / 2 - row, row), Color.clear, kind + next));
            for (var i = 0; i < _buttons.Length; i++)
            {
                var (label, mode, color) = _buttons[i];
                list.Add(new($"{kind}.{label}", new Rect(w / 2 + i * (bw + row / 2), y, bw, row), color, label,
                    () => device.Options.SetNext(kind, mode)));
            }
        }
        return list;
    }

    // A column title and, under it, a block of one-line entries; returns the bottom of the block.
    private static float Column(List<DeviceOverlayElement> list, string name, string title, IEnumerable<string> entries,
        float row, float width, float top, int lines)
    {
        list.Add(new(name + ".title", new Rect(row, top - row, width, row), Color.clear, title, Ink: _heading));
        var shown = entries.ToList();
        if (shown.Count == 0) shown.Add("(none yet)");
        // Padded to the full count of lines, so the text size stays that of one row however few there are.
        var text = string.Join("\n", shown) + new string('\n', Math.Max(0, lines - shown.Count));
        var block = new Rect(row, top - (lines + 1) * row, width, lines * row);
        list.Add(new(name, block, Color.clear, text));
        return block.y - 0.3f * row;
    }

    // The class without its package: the method and its arguments are what tell calls apart.
    private static string Call(SimulatedCall c)
    {
        var dot = c.ClassName.LastIndexOf('.');
        var shortName = c with { ClassName = dot >= 0 ? c.ClassName[(dot + 1)..] : c.ClassName };
        return shortName.ToString();
    }

    /// <summary>How many characters of the panel's list text fit on one line of <paramref name="width"/>, with rows <paramref name="row"/> high.</summary>
    public static int CharactersIn(float width, float row) => Math.Max(8, (int)(width / (row * 0.55f * 0.56f)));

    private static string Cut(string text, int fit)
    {
        text = text.ReplaceLineEndings(" ");
        return text.Length <= fit ? text : text[..(fit - 1)] + "…";
    }
}
