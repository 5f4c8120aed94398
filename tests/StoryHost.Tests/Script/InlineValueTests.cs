/*
 * Checks the two ways a struct crosses into Lua by their effects: copies that cost no allocation
 * and leave no handle, and handles whose changes stay visible. Point stands for the first way,
 * Tagged and the interface-typed Square for the second. Holder supplies fields and static methods
 * for the values to travel through, and each test has its own environment, so the handle pool
 * starts without entries from other tests.
 */
using StoryHost.Script;
using static StoryHost.Tests.Script.BindingFixtures;

namespace StoryHost.Tests.Script;

/// <summary>Value types without references travel inside their userdata; the rest still cross as handles.</summary>
public class InlineValueTests : IDisposable
{
    /// <summary>
    /// The string field is a reference, which keeps this struct from travelling inline.
    /// </summary>
    public struct Tagged
    {
        public string label;
        public int n;
        public void Bump() => n++;
    }

    public interface IShape
    {
        int Sides { get; set; }
    }

    public struct Square : IShape
    {
        public int Sides { get; set; }
    }

    public class Holder
    {
        public Point where = new(1, 2);
        public Tagged tag = new() { label = "a", n = 1 };
        /// <summary>
        /// Returns a boxed Square typed as its interface; Square itself is not in the exposed list,
        /// so scripts reach it through IShape.
        /// </summary>
        public static IShape Shape() => new Square { Sides = 4 };
        public static object Boxed(object o) => o;
    }

    static readonly GenConfig _config = new() { Exposed = [typeof(Point), typeof(Tagged), typeof(Holder), typeof(IShape)] };

    readonly LuaEnv _env = new(_config);

    public void Dispose() => _env.Dispose();

    [Fact]
    public void ReadingAndMakingValuesAllocatesNothingAndLeavesNoHandles()
    {
        var h = new Holder();
        _env.Global.Set("h", h);
        var loop = (ScriptFunction)_env.DoString("""
            return function(n)
              local s = 0
              for i = 1, n do
                local p = native.Point(i, 1)
                local q = h.where
                q.x = i
                s = s + (p + q).x + p.Length
              end
              return s
            end
            """)[0]!;
        loop.Call(1000); // compiles the invokers
        // The count is per thread and is taken after the warm-up call, so compiling does not weigh
        // on the 10,000 measured rounds.
        long before = GC.GetAllocatedBytesForCurrentThread();
        loop.Call(10_000);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // the call's own arguments and results are a few objects, not one a value
        Assert.True(bytes < 2_000, $"{bytes} bytes for 10,000 rounds");
        Assert.Equal(0, _env.Binding.Pool.Count - 1); // only h
        // Each round set q.x on a copy of h.where, so the field keeps its first value.
        Assert.Equal(new Point(1, 2), h.where);
    }

    [Fact]
    public void ValuesKeepTheirMeaningThroughEveryCrossing()
    {
        var r = _env.DoString("""
            local p = native.Point(3, 4)
            local back = native.Holder.Boxed(p)
            p.x = 9
            return back.x, back == native.Point(3, 4), rawequal(back, p), tostring(back), getmetatable(back), back
            """);
        // Boxed returned a second value, so p.x = 9 does not reach it: back.x stays 3, == compares
        // contents and rawequal tells the two apart. getmetatable answers a name and not the
        // table.
        Assert.Equal(new object?[] { 3.0, true, false, "(3, 4)", "Point", new Point(3, 4) }, r);
        _env.Global.Set("g", new Point(5, 6));
        // The value held in the global is changed in place, with no write back to g.
        Assert.Equal(new Point(5, 7), _env.DoString("g.y = 7 return g")[0]);
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString("return native.Point(1, 1) + native.Holder()"));
        Assert.Contains("Point", e.Message);
    }

    [Fact]
    public void ValuesHoldingReferencesOrSeenThroughAnInterfaceStillWriteBack()
    {
        var h = new Holder();
        _env.Global.Set("h", h);
        var r = _env.DoString("""
            local t = h.tag
            t:Bump()
            t.label = "b"
            h.tag = t
            local s = native.Holder.Shape()
            s.Sides = 5
            return t.n, t.label, s.Sides
            """);
        // Bump raises n from 1 to 2 on what t holds, and the label set afterwards joins it; h.tag
        // = t then carries both to the holder.
        Assert.Equal(new object?[] { 2L, "b", 5L }, r);
        Assert.Equal(("b", 2), (h.tag.label, h.tag.n));
    }
}
