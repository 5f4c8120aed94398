/*
 * Checks how Lua functions become native delegates, event handlers and routines, and how their
 * errors travel back. Scripts hand a function to the Counter fixture, which calls it at once or
 * keeps it in the static Stored or Routine for the test to run later from C#. Since those fields
 * are shared by the whole process, Dispose clears them after each test.
 */
using StoryHost.Script;
using static StoryHost.Tests.Script.BindingFixtures;

namespace StoryHost.Tests.Script;

public class ScriptCallbackTests : IDisposable
{
    readonly LuaEnv _env = new(Config);

    /// <summary>
    /// The static references are dropped before the environment closes, so no later test can call a
    /// function that belongs to a closed environment.
    /// </summary>
    public void Dispose()
    {
        Counter.Stored = null;
        Counter.Routine = null;
        _env.Dispose();
    }

    object?[] Run(string chunk) => _env.DoString(chunk);

    /// <summary>
    /// Combine works with doubles, so 3 times 4 comes back as 12.0, while RunInt gives an integer.
    /// </summary>
    [Fact]
    public void EveryCallbackTypeTakesALuaFunction()
    {
        var r = Run("""
            local got = {}
            native.Counter.Run(function() got[1] = 'none' end)
            native.Counter.RunString(function(s) got[2] = s end, '文字')
            native.Counter.RunDouble(function(d) got[3] = d end, 1.5)
            native.Counter.RunInt(function(i) got[4] = i end, 7)
            native.Counter.RunBool(function(b) got[5] = b end, true)
            got[6] = native.Counter.Combine(function(a, b) return a * b end, 3, 4)
            got[7] = native.Counter.Format(function(n, s) return s:rep(n) end)
            return table.unpack(got)
            """);
        Assert.Equal(new object?[] { "none", "文字", 1.5, 7L, true, 12.0, "xxx" }, r);
    }

    /// <summary>
    /// Here the call starts in C# after Run has returned, so there is no surrounding script to
    /// catch the error and it must surface as an exception with a Lua traceback.
    /// </summary>
    [Fact]
    public void StoredCallbackRunsLaterAndReportsItsErrorToTheNativeCaller()
    {
        Run("n = 0 native.Counter.Keep(function() n = n + 1 end)");
        Counter.Stored!();
        Counter.Stored!();
        Assert.Equal(2L, _env.Global.Get("n"));

        Run("native.Counter.Keep(function() error('callback broke') end)");
        var e = Assert.Throws<LuaScriptException>(() => Counter.Stored!());
        Assert.Contains("callback broke", e.Message);
        Assert.Contains("stack traceback:", e.Message);
    }

    /// <summary>
    /// Sixty arguments exceed the twenty free stack slots Lua guarantees by default, so the call
    /// has to make room. The script returns the argument count and the last argument, both 60.
    /// </summary>
    [Fact]
    public void ScriptFunctionTakesManyArgumentsFromNative()
    {
        var count = (ScriptFunction)Run("return function(...) return select('#', ...), (select(60, ...)) end")[0]!;
        var args = Enumerable.Range(1, 60).Select(i => (object?)i).ToArray();
        Assert.Equal(new object?[] { 60L, 60L }, count.Call(args));
    }

    /// <summary>
    /// The error passes from Lua through native code and back into Lua, where pcall must see it as
    /// an ordinary failure.
    /// </summary>
    [Fact]
    public void CallbackErrorInsideANativeCallReachesTheScript()
    {
        var r = Run("return pcall(native.Counter.Run, function() error('deep') end)");
        Assert.Equal(false, r[0]);
        Assert.Contains("deep", (string)r[1]!);
    }

    /// <summary>
    /// Remove receives the Lua function again, not the delegate made by Add, so the two must be
    /// recognised as the same handler. One call each before removal and none after gives the ones
    /// in the result.
    /// </summary>
    [Fact]
    public void EventsAddAndRemoveTheSameFunction()
    {
        var r = Run("""
            local c = native.Counter()
            local seen = {}
            local function onChanged(v) seen[#seen + 1] = v end
            c.Changed:Add(onChanged)
            local n1 = c:Fire(1)
            c.Changed:Remove(onChanged)
            local n0 = c:Fire(2)
            pings = 0
            local function ping() pings = pings + 1 end
            native.Counter.Ping:Add(ping)
            native.Counter.RaisePing()
            native.Counter.Ping:Remove(ping)
            native.Counter.RaisePing()
            return n1, n0, #seen, seen[1], pings
            """);
        Assert.Equal(new object?[] { 1L, 0L, 1L, 1L, 1L }, r);
    }

    /// <summary>
    /// Nothing in the script refers to the function after Keep returns, so the delegate in
    /// Counter.Stored is what must hold it through both the Lua and the .NET collection.
    /// </summary>
    [Fact]
    public void CallbackKeepsItsFunctionAliveAfterTheScriptDropsIt()
    {
        Run("native.Counter.Keep(function() kept = 'yes' end)");
        Run("collectgarbage('collect')");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _env.Tick();
        Counter.Stored!();
        Assert.Equal("yes", _env.Global.Get("kept"));
    }

    /// <summary>
    /// Each MoveNext runs the function up to its next yield and Current holds the yielded value.
    /// The third call runs the last part and returns false; the fourth must return false without
    /// running anything again.
    /// </summary>
    [Fact]
    public void RoutineYieldsWhatTheScriptYields()
    {
        Run("""
            steps = {}
            native.Counter.Start(function()
              steps[#steps + 1] = 'a'
              coroutine.yield(native.Counter.Wait(1.5))
              steps[#steps + 1] = 'b'
              coroutine.yield(nil)
              steps[#steps + 1] = 'c'
            end)
            """);
        var routine = Counter.Routine!;
        Assert.True(routine.MoveNext());
        Assert.Equal(1.5f, Assert.IsType<Waiter>(routine.Current).Seconds);
        Assert.True(routine.MoveNext());
        Assert.Null(routine.Current);
        Assert.False(routine.MoveNext());
        Assert.False(routine.MoveNext());
        Assert.Equal(new object?[] { "a", "b", "c" }, Run("return table.unpack(steps)"));
    }

    /// <summary>
    /// A coroutine made by the script is accepted in place of a function, and the objects it yields
    /// arrive as their native type.
    /// </summary>
    [Fact]
    public void RoutineCanBeAScriptCoroutineThatCallsNative()
    {
        Run("""
            local co = coroutine.create(function()
              for i = 1, 2 do coroutine.yield(native.Counter(i)) end
            end)
            native.Counter.Start(co)
            """);
        var routine = Counter.Routine!;
        Assert.True(routine.MoveNext());
        Assert.Equal(1, Assert.IsType<Counter>(routine.Current).count);
        Assert.True(routine.MoveNext());
        Assert.Equal(2, Assert.IsType<Counter>(routine.Current).count);
        Assert.False(routine.MoveNext());
    }

    /// <summary>
    /// The table counts n up and sets Current to ten times n. The third step returns false because
    /// 3 &lt; 3 fails, yet Current already reads 30.
    /// </summary>
    [Fact]
    public void RoutineCanBeATableWithMoveNextAndCurrent()
    {
        Run("native.Counter.Start({ n = 0, MoveNext = function(self) self.n = self.n + 1 self.Current = self.n * 10 return self.n < 3 end })");
        var routine = Counter.Routine!;
        Assert.True(routine.MoveNext());
        Assert.Equal(10L, routine.Current);
        Assert.True(routine.MoveNext());
        Assert.False(routine.MoveNext());
        Assert.Equal(30L, routine.Current);
    }

    /// <summary>
    /// The first step yields normally, so the error arises on a later resume. After the exception
    /// the routine counts as finished and must not throw again.
    /// </summary>
    [Fact]
    public void RoutineErrorThrowsWithTheRoutineTraceback()
    {
        Run("native.Counter.Start(function() coroutine.yield() local x = nil; x.field = 1 end)");
        var routine = Counter.Routine!;
        Assert.True(routine.MoveNext());
        var e = Assert.Throws<LuaScriptException>(() => routine.MoveNext());
        Assert.Contains("attempt to index a nil value", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.False(routine.MoveNext());
    }
}
