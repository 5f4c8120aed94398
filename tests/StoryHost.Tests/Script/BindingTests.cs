/*
 * Runs Lua chunks against the BindingFixtures types and checks what crosses between script and
 * native code: identity, members, overloads, errors, enums, arrays and structs. Tests put objects
 * into Global or create them through the native table, then compare the array that DoString
 * returns, one element for each Lua return value. Lua integers arrive as long and floats as
 * double, hence expected values such as 3L and 20.0. A test that expects an error goes through
 * Fails and reads the message.
 */
using StoryHost.Script;
using static StoryHost.Tests.Script.BindingFixtures;

namespace StoryHost.Tests.Script;

public class BindingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so globals set by one chunk never reach another
    /// test.
    /// </summary>
    readonly LuaEnv _env = new(Config);

    public void Dispose() => _env.Dispose();

    object?[] Run(string chunk) => _env.DoString(chunk);

    /// <summary>
    /// Assert.Throws accepts this exact exception type and returns it, so callers can go on to
    /// check the message.
    /// </summary>
    LuaScriptException Fails(string chunk) => Assert.Throws<LuaScriptException>(() => _env.DoString(chunk));

    [Fact]
    public void SameObjectGivesSameHandleAndNullGivesNil()
    {
        var c = new Counter();
        _env.Global.Set("c", c);
        // The rawequal calls bypass any __eq metamethod, so they prove that the same handle comes
        // back, not just an equal one.
        var r = Run("""
            local a, b = c:Self(), c:Self()
            c.Next = native.Counter()
            local rawSame = rawequal(c.Next, c.Next)
            return rawequal(a, b), a == c, c ~= c.Next, rawSame, native.Counter.Nothing() == nil, c.Next.Next
            """);
        Assert.Equal(new object?[] { true, true, true, true, true, null }, r);
        Assert.Same(c, _env.Global.Get("c"));
    }

    [Fact]
    public void IdentityHoldsAfterTheScriptDroppedEveryHandle()
    {
        var c = new Counter { Name = "kept" };
        _env.Global.Set("c", c);
        // Clearing the global and forcing a collection removes the script's last reference to the
        // handle. Setting c again must then give a working handle to the same object.
        Run("marker = tostring(c); c = nil; collectgarbage('collect')");
        _env.Global.Set("c", c);
        Assert.Equal(new object?[] { "kept", true }, Run("return c.Name, c == c:Self()"));
    }

    [Fact]
    public void FieldsAndPropertiesReadAndWriteAsTheTypeAllows()
    {
        var r = Run("""
            local c = native.Counter(2)
            c.count = c.count + 1
            c.Name = 'n'
            return c.count, c.Doubled, c.Name, c.fixedValue, native.Counter.Max, native.Counter.Version
            """);
        // The count goes from 2 to 3, so Doubled gives 6.
        Assert.Equal(new object?[] { 3L, 6L, "n", 7L, 100L, "1.0" }, r);

        Run("native.Counter.created = 40");
        // created is kept per thread, so this read works because the chunk runs on the test's own
        // thread.
        Assert.Equal(40, Counter.created);
        Assert.Contains("cannot set 'Doubled'", Fails("native.Counter().Doubled = 1").Message);
        Assert.Contains("cannot set 'fixedValue'", Fails("native.Counter().fixedValue = 1").Message);
        Assert.Contains("cannot set 'Version'", Fails("native.Counter.Version = 'x'").Message);
        Assert.Contains("cannot set 'Add'", Fails("native.Counter().Add = 1").Message);
        Assert.Contains("number expected, got string", Fails("native.Counter().count = 'many'").Message);
        // Reading an unknown member yields nil, on an instance as on the class itself, and raises
        // no error.
        Assert.Equal(new object?[] { null, null }, Run("local c = native.Counter() return c.NoSuchMember, native.Counter.NoSuch"));
    }

    /// <summary>
    /// Greet shows how nil is treated: followed by a real argument it is passed as null, giving "
    /// ann  ann", while trailing nils leave the defaults in force, giving "hello ann".
    /// </summary>
    [Theory]
    [InlineData("c:Describe(3)", "integer")]
    [InlineData("c:Describe(3.5)", "number")]
    [InlineData("c:Describe('3')", "string")]
    [InlineData("c:Describe(c)", "counter")]
    [InlineData("c:Describe(native.Special())", "counter")]
    [InlineData("c:Describe(native.Mode.On)", "mode")]
    [InlineData("c:Describe(1, 2)", "two")]
    [InlineData("c:Greet('ann')", "hello ann")]
    [InlineData("c:Greet('ann', 'hi')", "hi ann")]
    [InlineData("c:Greet('ann', 'hi', 2)", "hi ann hi ann")]
    [InlineData("c:Greet('ann', nil, 2)", " ann  ann")]
    [InlineData("c:Greet('ann', nil, nil)", "hello ann")]
    [InlineData("native.Counter.Join('-')", "")]
    [InlineData("native.Counter.Join('-', 'a', 'b', 'c')", "a-b-c")]
    [InlineData("native.Counter(4).count", 4L)]
    [InlineData("native.Counter().count", 0L)]
    public void OverloadsAndOptionalParametersFollowTheArguments(string expr, object expected)
    {
        Assert.Equal(expected, Run("local c = native.Counter() return " + expr)[0]);
    }

    /// <summary>
    /// Argument numbers count self: 'x' in c:Add('x') is #2, while 5 in the static Reverse(5) is
    /// #1. With a dot, c.Add(5) hands over 5 as self.
    /// </summary>
    [Theory]
    [InlineData("c:Describe({})", "no overload of Describe")]
    [InlineData("native.Counter.Reverse(5)", "bad argument #1 (string expected, got number)")]
    [InlineData("c:Add('x')", "bad argument #2 (number expected, got string)")]
    [InlineData("c.Add(5)", "bad self")]
    [InlineData("c:Throw()", "InvalidOperationException: boom from native")]
    public void BadCallsBecomeLuaErrorsAtTheCallingLine(string expr, string message)
    {
        var e = Fails("local c = native.Counter()\nlocal x = " + expr);
        Assert.Contains(message, e.Message);
        Assert.Contains("[string \"chunk\"]:2:", e.Message);
    }

    [Fact]
    public void NativeErrorsCanBeCaughtWithPcall()
    {
        var r = Run("local ok, err = pcall(function() native.Counter():Throw() end) return ok, err");
        Assert.Equal(false, r[0]);
        Assert.Contains("boom from native", (string)r[1]!);
    }

    [Fact]
    public void EnumsAreValuesThatCompareAndConvert()
    {
        // rawequal on Mode.On requires one Lua value for each enum value, not merely equal ones.
        // Echo(5) shows that a plain number is accepted as a Mode, with 5 becoming Auto.
        var r = Run("""
            local c = native.Counter()
            c.Mode = native.Mode.Auto
            return c.Mode == native.Mode.Auto, c.Mode ~= native.Mode.On, native.Mode.Off < native.Mode.Auto,
                   rawequal(native.Counter.Echo(native.Mode.On), native.Mode.On), tostring(c.Mode), native.Counter.Echo(5) == native.Mode.Auto
            """);
        Assert.Equal(new object?[] { true, true, true, true, "Auto", true }, r);
    }

    [Fact]
    public void ByteArraysAreLuaStringsAndArraysAreSequences()
    {
        var r = Run("""
            local s = native.Counter.Reverse('a\0\255')
            local sq = native.Counter.Squares({1, 2, 3})
            return s, #s, sq[1], sq[3], #sq
            """);
        Assert.Equal(3L, r[1]);
        // The range skips the string and its length, leaving sq[1] = 1, sq[3] = 9 and the length
        // 3.
        Assert.Equal(new object?[] { 1L, 9L, 3L }, r[2..]);
        // The bytes are compared inside Lua, so the result does not depend on how byte 255 would
        // decode into a .NET string. The backslashes are doubled because this is not a raw
        // literal.
        Assert.Equal(new object?[] { true }, Run("return native.Counter.Reverse('a\\0\\255') == '\\255\\0a'"));
    }

    [Fact]
    public void ValueTypesCrossAsCopies()
    {
        var c = new Counter { where = new Point(1, 2) };
        _env.Global.Set("c", c);
        var r = Run("""
            local p = c.where
            p.x = 10
            p:Scale(2)
            local q = native.Point(3, 4)
            local s = q + native.Point(1, 1)
            return p.x, p.y, c.where.x, q.Length, s.x, (q * 2).y, native.Point().x, q == native.Point(3, 4), tostring(q)
            """);
        // p starts as a copy of (1, 2), becomes (10, 2) and then (20, 4) after Scale, while
        // c.where.x stays 1. q is (3, 4), so its Length is 5, s.x is 3 + 1 = 4 and (q * 2).y is 8.
        Assert.Equal(new object?[] { 20.0, 4.0, 1.0, 5.0, 4.0, 8.0, 0.0, true, "(3, 4)" }, r);
        // A changed copy reaches the object only when it is assigned back to the field.
        Run("local p = c.where p.y = 7 c.where = p");
        Assert.Equal(7f, c.where.y);
    }

    [Fact]
    public void DerivedObjectsHaveTheirOwnAndInheritedMembers()
    {
        // Add(3) and then Add(1) bring the count to 4, so Doubled gives 8. Add works on a Special
        // although Special's own member list names just the constructor and Extra.
        var r = Run("local s = native.Special() s:Add(3) return s:Extra(), s:Add(1), s.Doubled, s:Self() == s");
        Assert.Equal(new object?[] { "extra", 4L, 8L, true }, r);
    }
}
