/*
 * Checks the boundaries of the Lua environment: which library functions, loaders and native
 * members a script must not reach, and which ordinary library parts must keep working. Tests
 * create their own LuaEnv over the shared binding fixtures, so a chunk that changes something
 * can't affect another case.
 */
using StoryHost.Script;

namespace StoryHost.Tests.Script;

public class SandboxTests
{
    // Each chunk tries one way out of the sandbox; each must raise an error.
    [Theory]
    [InlineData("os.execute('echo hi')")]
    [InlineData("io.popen('ls')")]
    [InlineData("io.open('/etc/passwd')")]
    [InlineData("require('io')")]
    [InlineData("package.loadlib('liblua54.so', 'luaopen_os')")]
    [InlineData("dofile('/etc/passwd')")]
    [InlineData("loadfile('/etc/passwd')")]
    [InlineData("os.exit(3)")]
    [InlineData("os.getenv('HOME')")]
    [InlineData("os.remove('/tmp/x')")]
    [InlineData("debug.getregistry()")]
    [InlineData("debug.getupvalue(print, 1)")]
    [InlineData("debug.sethook(print, 'l')")]
    [InlineData("assert(load(string.dump(function() end)))")]
    [InlineData("local c = native.Counter() return c:GetType()")]
    [InlineData("local c = native.Counter() return c.GetType(c)")]
    [InlineData("local c = native.Counter() return c.Kind.Assembly")]
    [InlineData("local c = native.Counter() return c.Secret.Assembly")]
    [InlineData("local c = native.Counter() return c.Secret:GetType()")]
    [InlineData("local c = native.Counter() return c.Inner:Secret()")]
    [InlineData("return native.Counter.GetType()")]
    [InlineData("return native.Hidden.Secret")]
    [InlineData("return native.Type.GetType('System.IO.File')")]
    [InlineData("return native.System.IO")]
    [InlineData("return native.Counter():Blocked()")]
    [InlineData("return native.Special():Other()")]
    [InlineData("return native.Counter():Apply(function(x) return x end)")]
    [InlineData("native.Counter = 1")]
    public void EscapeAttemptFails(string chunk)
    {
        // An error from calling or indexing nil counts as much as a refusal by the binding,
        // because the test looks at the exception type and not at the message.
        using var env = new LuaEnv(BindingFixtures.Config);
        Assert.Throws<LuaScriptException>(() => env.DoString(chunk));
    }

    /// <summary>
    /// Standard Lua has four searchers, two of which look for compiled libraries. The two path
    /// strings must be empty but present, while loadlib and searchpath must be gone.
    /// </summary>
    [Fact]
    public void OnlyThePreloadAndContentSearchersRemain()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        var r = env.DoString("return #package.searchers, package.cpath, package.path, package.loadlib, package.searchpath");
        Assert.Equal(new object?[] { 2L, "", "", null, null }, r);
    }

    /// <summary>
    /// Guards against removing too much. Loading source text stays possible, although the cases
    /// above refuse a dumped binary chunk.
    /// </summary>
    [Fact]
    public void HarmlessPartsOfTheLibrariesStay()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        var r = env.DoString("""
            return type(os.time()), type(os.clock()), type(os.date('%Y')), type(debug.traceback()),
                   string.format('%d', 3), math.floor(2.5), table.concat({1, 2}, ','), utf8.char(20320),
                   coroutine.wrap(function() coroutine.yield(9) end)(), load('return 5')()
            """);
        Assert.Equal(new object?[] { "number", "number", "string", "string", "3", 2L, "1,2", "你", 9L, 5L }, r);
    }

    /// <summary>
    /// Lua's getmetatable returns the __metatable field when there is one, so scripts get a plain
    /// name or false instead of the real table. For native itself, false differs from nil, which
    /// would mean no metatable at all.
    /// </summary>
    [Fact]
    public void HandlesHideTheirMetatables()
    {
        using var env = new LuaEnv(BindingFixtures.Config);
        var r = env.DoString("local c = native.Counter() return getmetatable(c), getmetatable(native.Counter), getmetatable(native), getmetatable(c.Secret)");
        Assert.Equal(new object?[] { "Counter", "Counter", false, "native object" }, r);
    }
}
