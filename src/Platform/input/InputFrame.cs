/*
 * Holds one poll of an input source as plain values that serialise to compact JSON. Of copies what
 * the source has latched, so it must run after that source's Poll. SameState compares two
 * snapshots without their frame numbers, which lets a repeat be recognised. The vector properties
 * rebuild engine types from the stored numbers and so stay out of the JSON.
 */
using System.Text.Json.Serialization;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Input;

/// <summary>What an input source reported at one poll, as a recording keeps it: the frame is the poll's number.</summary>
public sealed record InputFrame
{
    [JsonPropertyName("f")] public int Frame { get; init; }
    [JsonPropertyName("x")] public float X { get; init; }
    [JsonPropertyName("y")] public float Y { get; init; }
    [JsonPropertyName("in")] public bool Present { get; init; }
    /// <summary>Held mouse buttons, bit 0 the primary.</summary>
    [JsonPropertyName("b")] public int Buttons { get; init; }
    [JsonPropertyName("sx")] public float ScrollX { get; init; }
    [JsonPropertyName("sy")] public float ScrollY { get; init; }
    /// <summary>
    /// Generated record equality compares arrays by reference, so SameState compares the contents
    /// of this and Acceleration instead.
    /// </summary>
    [JsonPropertyName("k")] public KeyCode[] Keys { get; init; } = [];
    [JsonPropertyName("t")] public string Text { get; init; } = "";
    /// <summary>
    /// A JSON line without "a" keeps this resting value.
    /// </summary>
    [JsonPropertyName("a")] public float[] Acceleration { get; init; } = [0, 0, -1];

    /// <summary>The state <paramref name="source"/> latched at its last poll.</summary>
    public static InputFrame Of(IInputSource source, int frame, IReadOnlyList<KeyCode> keys)
    {
        var buttons = 0;
        // One bit per held button: primary and middle together give 1 | 4 = 5.
        for (var b = 0; b < 3; b++)
            if (source.IsMouseButtonHeld(b)) buttons |= 1 << b;
        var a = source.Acceleration;
        // Only the keys passed in are tested, and they keep that order. SameState is
        // order-sensitive, so successive frames need the list in the same order.
        return new InputFrame
        {
            Frame = frame,
            X = source.MousePosition.x,
            Y = source.MousePosition.y,
            Present = source.MousePresent,
            Buttons = buttons,
            ScrollX = source.ScrollDelta.x,
            ScrollY = source.ScrollDelta.y,
            Keys = keys.Where(source.IsKeyHeld).ToArray(),
            Text = source.TypedText,
            Acceleration = [a.x, a.y, a.z],
        };
    }

    /// <summary>The same state, whatever the frame.</summary>
    public bool SameState(InputFrame other) =>
        X == other.X && Y == other.Y && Present == other.Present && Buttons == other.Buttons && ScrollX == other.ScrollX
        && ScrollY == other.ScrollY && Text == other.Text && Keys.SequenceEqual(other.Keys) && Acceleration.SequenceEqual(other.Acceleration);

    [JsonIgnore] public Vector2 Position => new(X, Y);
    [JsonIgnore] public Vector2 Scroll => new(ScrollX, ScrollY);
    /// <summary>
    /// Needs three elements, or the indexing throws; InputRecording.Load rejects any other length.
    /// </summary>
    [JsonIgnore] public Vector3 Tilt => new(Acceleration[0], Acceleration[1], Acceleration[2]);
}
