/*
 * Runs the demo content's own StoryCondition Lua module in a fresh LuaEnv and checks how it
 * parses, evaluates and refuses text. The constructor publishes the module as the global Cond and
 * a fixed set of variables as vars. A test then hands its text to Run, which puts it in the global
 * src and returns the first result of a short Lua chunk. xUnit makes a new instance for each case,
 * so no case sees globals left by another.
 */
using StoryHost.Host;
using StoryHost.Script;

namespace StoryHost.Tests.Demo;

/// <summary>The conditions of a chapter's `if:` lines and the values of its `set:` lines, read by the content's own
/// module in a bare script environment.</summary>
public sealed class StoryConditionTests : IDisposable
{
    private readonly LuaEnv _env = new(GameSurface.Config);

    public StoryConditionTests()
    {
        // DoString gives back the chunk's return values as an array; the module is the first of
        // them.
        var module = _env.DoString(File.ReadAllText(Path.Combine(DemoHarness.ContentDir, "Lua", "Game", "StoryCondition.lua.txt")), "StoryCondition")[0];
        _env.Global.Set("Cond", module);
        // There is no entry named unset, so the case that compares it with 0 reads a missing
        // variable and expects false.
        _env.DoString("vars = { mood = 3, met = false, name = 'Lin', count = 0, word = 'ten' }");
    }

    public void Dispose() => _env.Dispose();

    private object? Run(string code, string text)
    {
        // Passing the text as a global instead of splicing it into the code means its quotes need
        // no Lua escaping.
        _env.Global.Set("src", text);
        return _env.DoString(code)[0];
    }

    [Theory]
    [InlineData("mood >= 3 and not met", true)]
    [InlineData("mood > 3 or met", false)]
    [InlineData("not met and mood == 3 or count > 0", true)] // not binds tighter than and, and than or
    [InlineData("not (met or mood == 3)", false)]
    [InlineData("(mood < 4 or met) and count <= 0", true)]
    [InlineData("name == \"Lin\" and name ~= 'Mia'", true)]
    [InlineData("mood == 3.0", true)]
    [InlineData("count >= -1", true)]
    [InlineData("unset == 0", false)]
    [InlineData("met == false", true)]
    public void A_condition_is_evaluated_over_the_variables(string condition, bool expected)
    {
        // A failed parse stops here with its own reason as the error, and "and true or false"
        // turns whatever eval gives into a plain boolean.
        Assert.Equal(expected, Run("local t, e = Cond.parse(src); assert(t, e); return Cond.eval(t, vars) and true or false", condition));
    }

    [Fact]
    public void Ordering_a_number_against_a_text_is_false_and_says_why()
    {
        // Both results go through tostring because joining a nil with ".." would raise an error
        // and hide the outcome.
        Assert.Equal("false|ten < 5 compares string with number", Run("local t = Cond.parse(src); local v, why = Cond.eval(t, vars); return tostring(v) .. '|' .. tostring(why)", "word < 5"));
    }

    [Theory]
    [InlineData("", "the condition is empty")]
    [InlineData("mood >=", "a value is missing")]
    [InlineData("(mood == 3", "')' is missing")]
    [InlineData("mood == 3 met", "'met' is left over")]
    [InlineData("mood = 3", "'=' is not understood")]
    [InlineData("name == \"Lin", "closing quote")]
    [InlineData("and mood", "'and' where a value should be")]
    [InlineData("os.exit(1)", "'.' is not understood")] // chapter text never reaches Lua
    public void A_malformed_condition_is_refused_with_its_reason(string condition, string reason)
    {
        Assert.Contains(reason, (string)Run("local t, e = Cond.parse(src); assert(not t); return e", condition)!);
    }

    [Theory]
    [InlineData("12", "number:12")]
    [InlineData("-2.5", "number:-2.5")]
    [InlineData("true", "boolean:true")]
    [InlineData("\"a text\"", "string:a text")]
    [InlineData("happy", "nil")]
    [InlineData("1 2", "nil")]
    public void A_set_value_is_a_single_literal(string value, string expected)
    {
        // The chunk returns the word nil for a refused text, such as the bare word happy or the
        // two values in "1 2"; otherwise type and value are joined, so 12 and "12" would differ.
        Assert.Equal(expected, Run("local l = Cond.literal(src); return l and (type(l.value) .. ':' .. tostring(l.value)) or 'nil'", value));
    }
}
