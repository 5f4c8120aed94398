/*
 * Types text into a label through TypeTextComponentUtility on a hand-stepped clock and checks what
 * the label shows as time passes. xUnit builds a new instance for each test case, so the rig, its
 * engine and the label start fresh and Dispose tears them down. A test calls TypeText, which shows
 * the first character before it returns, then steps the rig and checks the text, the completion
 * count or IsSkippable. Steps ending just before and just after a delay bracket the moment a
 * character appears.
 */
using System.Globalization;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;
using StoryHost.Widgets.Chat;

namespace StoryHost.Tests.Widgets;

/// <summary>The typewriter on the stepped clock: speed tags, bracket and rich-text tags, skipping and completion.</summary>
public sealed class TypewriterTests : IDisposable
{
    private readonly WidgetRig _r = new();
    private readonly Text _label;
    public void Dispose() => _r.Dispose();

    public TypewriterTests() => _label = UIFactory.CreateText(_r.Canvas.transform, "t", "", 30, new Vector2(800, 100));

    /// <summary>The label's text after each step of <paramref name="dt"/>, until it stops changing for a while.</summary>
    private List<string> Shown(double dt, int steps)
    {
        // Begins with the text already showing and adds an entry only when it differs from the
        // last one; all the steps run even if the text stops changing.
        var seen = new List<string> { _label.text };
        for (var i = 0; i < steps; i++)
        {
            _r.Step(dt);
            if (_label.text != seen[^1]) seen.Add(_label.text);
        }
        return seen;
    }

    [Fact]
    public void A_speed_tag_sets_the_delay_of_the_characters_after_it()
    {
        var done = 0;
        // The speed argument is 0, so the delay comes from the tag: "b" is due at 0.2 s, between
        // the checks at 0.19 and 0.21, and completion a further 0.2 s later, until when the text
        // stays skippable.
        TypeTextComponentUtility.TypeText(_label, "[speed=0.2]ab", 0, () => done++);
        var typer = _label.GetComponent<TypeTextComponent>()!;
        Assert.Equal("ab", typer._finalText);
        Assert.Equal("a", _label.text);
        _r.Step(0.19);
        Assert.Equal("a", _label.text);
        _r.Step(0.02);
        Assert.Equal("ab", _label.text);
        Assert.True(TypeTextComponentUtility.IsSkippable(_label));
        _r.Step(0.2);
        Assert.False(TypeTextComponentUtility.IsSkippable(_label));
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tag_numbers_are_read_with_a_point_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses the point to group thousands, so a culture-bound parse would read 0.2 as 2
        // and "b" would be missing at 0.21 s.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            TypeTextComponentUtility.TypeText(_label, "[speed=0.2]a<size=1.5>b", 0, () => { });
            _r.Step(0.19);
            Assert.Equal("a", _label.text);
            _r.Step(0.02);
            Assert.Equal("a<size=1.5>b</size>", _label.text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData("<b>hi</b>", new[] { "", "<b>h</b>", "<b>hi</b>" })]
    [InlineData("<color=#FF0000FF>ok</color>!", new[] { "", "<color=#FF0000FF>o</color>", "<color=#FF0000FF>ok</color>", "<color=#FF0000FF>ok</color>!" })]
    [InlineData("[abcdef]x", new[] { "", "[abcdef]x" })]
    [InlineData("<size=x>y", new[] { "", "<", "<s", "<si", "<siz", "<size", "<size=", "<size=x", "<size=x>", "<size=x>y" })]
    [InlineData("[speed=oops]ab", new[] { "", "a", "ab" })]
    public void Tags_appear_whole_and_the_label_ends_with_the_text(string text, string[] steps)
    {
        TypeTextComponentUtility.TypeText(_label, text, 0.05f, () => { });
        // The leading "" is dropped because TypeText has already shown the first character when
        // Shown takes its first reading.
        Assert.Equal(steps[1..], Shown(0.05, 30));
    }

    [Fact]
    public void An_unreadable_speed_falls_back_to_a_twentieth_of_a_second()
    {
        // The fallback is 0.05 s and not the argument of 1 s: "b" is absent at 0.049 s and present
        // at 0.051 s.
        TypeTextComponentUtility.TypeText(_label, "[speed=fast]abc", 1, () => { });
        _r.Step(0.049);
        Assert.Equal("a", _label.text);
        _r.Step(0.002);
        Assert.Equal("ab", _label.text);
    }

    [Fact]
    public void An_empty_text_completes_inside_the_call_once()
    {
        var done = 0;
        TypeTextComponentUtility.TypeText(_label, "", 0.1f, () => done++);
        Assert.Equal(1, done);
        Assert.False(TypeTextComponentUtility.IsSkippable(_label));
        _r.Steps(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Skipping_shows_the_whole_text_without_its_speed_tags_and_completes()
    {
        var done = 0;
        TypeTextComponentUtility.TypeText(_label, "he[speed=1]llo", 0.1f, () => done++);
        _r.Step(0.15);
        TypeTextComponentUtility.SkipTypeText(_label);
        Assert.Equal("hello", _label.text);
        Assert.Equal(1, done);
        Assert.False(TypeTextComponentUtility.IsSkippable(_label));
        // Two more seconds outlast the typing that was skipped, so a leftover timer would raise
        // the count here.
        _r.Steps(10, 0.2);
        Assert.Equal(1, done);
        // a new text replaces the running one, keeping its speed for later calls
        TypeTextComponentUtility.TypeText(_label, "xy", 0.3f, () => done++);
        TypeTextComponentUtility.TypeText(_label, "zw", 0, () => done++);
        _r.Step(0.29);
        // Speed 0 reuses the 0.3 s of the call before; at the 0.05 s fallback "w" would already
        // show.
        Assert.Equal("z", _label.text);
    }

    [Fact]
    public void Speed_tags_are_removed_from_the_final_text() =>
        Assert.Equal("ab[spee", TypeTextComponent.ReplaceSpeed("[speed=1]a[speed=2]b[spee"));
}
