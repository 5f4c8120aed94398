/*
 * Collects form fields in the order they are added, repeated names included, and encodes them
 * afresh into UTF-8 bytes at each read of the body, so fields added later still count.
 */
using System.Net;
using System.Text;

namespace StoryHost.Platform.Net;

/// <summary>Form fields for a POST, sent URL-encoded (application/x-www-form-urlencoded).</summary>
public sealed class UrlEncodedForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public void AddField(string fieldName, string value) => _fields.Add(new(fieldName, value ?? ""));
    public void AddField(string fieldName, int i) => AddField(fieldName, i.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public Dictionary<string, string> headers => new() { ["Content-Type"] = "application/x-www-form-urlencoded" };

    /// <summary>The encoded body: name=value pairs joined by "&amp;".</summary>
    public byte[] data => Encoding.UTF8.GetBytes(Encode(_fields));

    /// <summary>
    /// Names and values are escaped before joining, so a separator inside a value cannot split a
    /// field: "a b" with "1&amp;2" gives a+b=1%262.
    /// </summary>
    internal static string Encode(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join("&", fields.Select(f => WebUtility.UrlEncode(f.Key) + "=" + WebUtility.UrlEncode(f.Value)));
}
