using System.Globalization;

namespace StoryHost.Platform.Input;

/// <summary>Text cut at what a reader counts as one character, so surrogate pairs and combined marks stay whole.</summary>
internal static class TextElements
{
    public static IEnumerable<string> Split(string text)
    {
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) yield return (string)e.Current;
    }

    public static int Count(string text) => new StringInfo(text).LengthInTextElements;
}
