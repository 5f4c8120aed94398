/*
 * Times short Lua loops in an environment created for the run and returns the figures as printable
 * lines. Run gets each binding figure by subtracting an empty loop from a loop with one operation,
 * then divides by the cost of a bare C function for the ratio. Callbacks are timed from native
 * code through the static Target.Callback, so two runs at once would overwrite each other's
 * delegate. BehaviourFrames reuses the same environment, while PlainKeraLuaCall opens a separate
 * state.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Timing;
using static StoryHost.Script.LuaApi;

namespace StoryHost.Script;

/// <summary>Micro-benchmarks of the binding: nanoseconds per Lua → native call, property read, constructor,
/// and native → Lua callback, against a bare C function on the raw API; and the frame cost of 50 script behaviours.</summary>
public static unsafe class ScriptBench
{
    /// <summary>
    /// Add and Twice have one overload each, so MethodGroup.Invoke runs them without scoring
    /// candidates.
    /// </summary>
    public sealed class Target
    {
        public int Value { get; set; } = 3;
        public int Add(int n) => Value + n;
        public static int Twice(int n) => n * 2;
        public static Action? Callback;
        public static void Keep(Action a) => Callback = a;
    }

    public struct Pair
    {
        public float a, b;
        public Pair(float a, float b) { this.a = a; this.b = b; }
    }

    static readonly GenConfig _config = new()
    {
        Exposed = [typeof(Target), typeof(Pair)],
        Callbacks = [typeof(Action)],
    };

    /// <summary>
    /// Lua calls this pointer directly, without NativeDispatch and its catch, so no exception may
    /// leave it.
    /// </summary>
    [UnmanagedCallersOnly]
    static int RawTwice(IntPtr L)
    {
        lua_pushinteger(L, lua_tointegerx(L, 1, null) * 2);
        return 1;
    }

    public static IReadOnlyList<string> Run(int iterations = 1_000_000)
    {
        using var env = new LuaEnv(_config);
        var L = env.Binding.MainL;
        lua_pushcclosure(L, &RawTwice, 0);
        SetGlobal(L, "rawTwice");
        env.DoString("target = native.Target()");

        double Lua(string body)
        {
            // The locals keep global lookups of target, Target and Pair out of the loop. rawTwice
            // is not among them, so its figure includes one global lookup per iteration.
            var chunk = $"local n = ... local target, Target, Pair = target, native.Target, native.Pair local x for i = 1, n do {body} end";
            // Compiled once and called twice, so compilation stays outside the measured time.
            var f = (ScriptFunction)env.DoString($"return function(...) {chunk} end")[0]!;
            f.Call(iterations); // warm: the measured pass runs fully optimised code
            var sw = Stopwatch.StartNew();
            f.Call(iterations);
            return sw.Elapsed.TotalNanoseconds / iterations;
        }

        // The cost of the loop and assignment alone: if it is 2 ns and a body takes 12, the
        // operation is reported as 10. Noise can push a difference to zero or below.
        double empty = Lua("x = i");

        double raw = Lua("x = rawTwice(i)") - empty;
        double staticCall = Lua("x = Target.Twice(i)") - empty;
        double method = Lua("x = target:Add(i)") - empty;
        double getter = Lua("x = target.Value") - empty;
        double setter = Lua("target.Value = i") - empty;
        double ctor = Lua("x = Pair(i, 1)") - empty;

        // Keep receives the Lua function as an Action, the delegate type that _config lists under
        // Callbacks.
        env.DoString("native.Target.Keep(function() end)");
        var callback = Target.Callback!;
        for (int i = 0; i < iterations; i++) callback();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) callback();
        double toLua = sw.Elapsed.TotalNanoseconds / iterations;
        // The static field would otherwise hold the delegate after the environment is disposed.
        Target.Callback = null;

        var (empty50, lua50) = BehaviourFrames(env);
        var keraLua = PlainKeraLuaCall(iterations);

        // Omits the ratio when there is no baseline or it is not positive; 30 ns against 10 prints
        // 3.0x.
        string Line(string what, double ns, double? baseline = null) =>
            $"script  {what,-34} {ns,8:F1} ns" + (baseline is { } b && b > 0 ? $"  ({ns / b:F1}x raw C function)" : "");
        return
        [
            Line("raw C function call (baseline)", raw),
            Line("static method call", staticCall, raw),
            Line("instance method call", method, raw),
            Line("property get", getter, raw),
            Line("property set", setter, raw),
            Line("value-type constructor", ctor, raw),
            Line("native -> Lua callback (Action)", toLua),
            $"script  {"50 behaviours with update, per frame",-34} {(lua50 - empty50) / 1000,8:F1} µs  (frame with 50 plain behaviours {empty50 / 1000:F1} µs)",
            Against("lua static call", staticCall, "plain KeraLua", keraLua),
            Against("lua instance call", method, "plain KeraLua", keraLua),
            Against("lua value constructor", ctor, "plain KeraLua call", keraLua),
        ];
    }

    /// <summary>
    /// Formats with the invariant culture, so the decimal separator is a point on every machine; 50
    /// ns against 100 gives ratio 0.50.
    /// </summary>
    static string Against(string what, double ns, string baseline, double baselineNs) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{what}: {ns:F1} ns, {baseline} {baselineNs:F1} ns, ratio {(baselineNs > 0 ? (ns / baselineNs).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "n/a")}");

    // A C# function as KeraLua's users register one: a LuaFunction delegate reading and pushing through its wrapper.
    static int KeraTwice(IntPtr state)
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        lua.PushInteger(lua.ToInteger(1) * 2);
        return 1;
    }

    /// <summary>
    /// Lua keeps only a native pointer, so this field must hold the delegate or the collector could
    /// free it while Lua can still call it.
    /// </summary>
    static readonly KeraLua.LuaFunction _keraTwice = KeraTwice;

    /// <summary>Nanoseconds a Lua → C# call costs through plain KeraLua, the same loop in a state of its own.</summary>
    static double PlainKeraLuaCall(int iterations)
    {
        using var lua = new KeraLua.Lua();
        lua.Register("twice", _keraTwice);
        double Loop(string body)
        {
            if (lua.LoadString($"local n = ... local x for i = 1, n do {body} end") != KeraLua.LuaStatus.OK)
                throw new InvalidOperationException(lua.ToString(-1));
            double run = 0;
            for (var pass = 0; pass < 2; pass++) // the first pass warms
            {
                // PCall consumes the function and its argument, so each pass calls a copy; the
                // compiled chunk stays below until the final Pop.
                lua.PushCopy(-1);
                lua.PushInteger(iterations);
                var sw = Stopwatch.StartNew();
                if (lua.PCall(1, 0, 0) != KeraLua.LuaStatus.OK) throw new InvalidOperationException(lua.ToString(-1));
                run = sw.Elapsed.TotalNanoseconds / iterations;
            }
            lua.Pop(1);
            return run;
        }
        return Loop("x = twice(i)") - Loop("x = i");
    }

    sealed class Plain : GameBehaviour
    {
        protected override void Update() { }
    }

    /// <summary>Nanoseconds per frame of an engine holding 50 plain behaviours, then 50 script behaviours with an update.</summary>
    static (double plain, double scripted) BehaviourFrames(LuaEnv env, int frames = 2000)
    {
        double Measure(Action<GameObject> add)
        {
            var engine = new Engine(new ManualClock());
            engine.AddService(new ScriptHost
            {
                Environment = () => env,
                Loader = (ref string path) => path == "bench" ? "n = 0 function update() n = n + 1 end"u8.ToArray() : null,
            });
            for (int i = 0; i < 50; i++)
            {
                var go = new GameObject("bench");
                // The scripted case sets the component's name only after AddComponent returns, so
                // the object stays inactive until the name the loader matches is in place.
                go.SetActive(false);
                add(go);
                go.SetActive(true);
            }
            // An untimed round first, so start-up work and script loading do not count towards the
            // frame cost.
            engine.Steps(frames);
            var sw = Stopwatch.StartNew();
            engine.Steps(frames);
            return sw.Elapsed.TotalNanoseconds / frames;
        }
        double plain = Measure(go => go.AddComponent<Plain>());
        double scripted = Measure(go => go.AddComponent<LuaBehaviour>().name = "bench");
        return (plain, scripted);
    }

    static void SetGlobal(IntPtr L, string name)
    {
        // Expects the value on top of the stack and consumes it. Registry slot 2 is the global
        // table; Insert moves it below the value, as SetField needs, and Pop removes it.
        lua_rawgeti(L, RegistryIndex, 2);
        Insert(L, -2);
        SetField(L, -2, name);
        Pop(L, 1);
    }
}
