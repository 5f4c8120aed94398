using System.Text;
using System.Text.Json;

namespace StoryHost.Services.Editor;

/// <summary>One signed request body of the server API: members in order, then "sign".</summary>
internal sealed class QuillonRequest
{
    private readonly List<(string Name, object Value)> _members = new();

    public QuillonRequest Add(string name, string value) { _members.Add((name, value)); return this; }
    public QuillonRequest Add(string name, long value) { _members.Add((name, value)); return this; }

    public IReadOnlyList<(string Name, object Value)> Members => _members;

    /// <summary>Adds "sign" over every member so far.</summary>
    public QuillonRequest Signed(string gameKey)
    {
        var sign = QuillonCipher.Sign(_members.Select(m => Text(m.Value)), gameKey);
        _members.Add(("sign", sign));
        return this;
    }

    public static string Text(object value) => value switch
    {
        long n => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => (string)value,
    };

    /// <summary>Compact JSON text; members named in <paramref name="hidden"/> are written as "***" (for the log).</summary>
    public string ToJson(params string[] hidden)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (name, value) in _members)
            {
                if (hidden.Contains(name)) w.WriteString(name, "***");
                else if (value is long n) w.WriteNumber(name, n);
                else w.WriteString(name, (string)value);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
