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

    private static readonly (string Label, DeviceAnswerMode Mode, Color Color)[] Buttons =
    [
        ("ok", DeviceAnswerMode.Ok, new Color(0.2f, 0.6f, 0.3f, 1)),
        ("fail", DeviceAnswerMode.Fail, new Color(0.75f, 0.25f, 0.2f, 1)),
        ("silent", DeviceAnswerMode.Silent, new Color(0.45f, 0.45f, 0.5f, 1)),
    ];

    public static List<DeviceOverlayElement> Build(SimulatedDevice device, Vector2 size, int lines = 12)
    {
        float w = size.x, h = size.y, row = Math.Max(18, h / 40);
        var list = new List<DeviceOverlayElement> { new("panel", new Rect(0, 0, w, h), new Color(0.08f, 0.08f, 0.1f, 0.92f), "SDK") };
        var y = h - 2 * row;
        var calls = device.Calls.Where(c => c.Method != "getInstance").TakeLast(lines).Select(c => "→ " + c);
        list.Add(new("calls", new Rect(row, y - lines * row, w / 2 - 1.5f * row, lines * row), Color.clear, string.Join("\n", calls)));
        var sent = device.Sent.TakeLast(lines).Select(a => $"← {a.Receiver}: {Short(a.Text)}");
        list.Add(new("answers", new Rect(w / 2, y - lines * row, w / 2 - row, lines * row), Color.clear, string.Join("\n", sent)));

        y -= (lines + 1) * row;
        var bw = Math.Min(4 * row, (w / 2 - 2 * row) / 3);
        foreach (var kind in Kinds)
        {
            y -= 1.3f * row;
            var answer = SimulatedDeviceOptions.AnswerName(kind);
            var next = device.Options.Next.TryGetValue(answer, out var m) ? " (next: " + m.ToString().ToLowerInvariant() + ")" : "";
            list.Add(new("kind." + kind, new Rect(row, y, w / 2 - row, row), Color.clear, kind + next));
            for (var i = 0; i < Buttons.Length; i++)
            {
                var (label, mode, color) = Buttons[i];
                list.Add(new($"{kind}.{label}", new Rect(w / 2 + i * (bw + row / 2), y, bw, row), color, label,
                    () => device.Options.SetNext(kind, mode)));
            }
        }
        return list;
    }

    private static string Short(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
