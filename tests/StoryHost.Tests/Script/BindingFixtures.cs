/*
 * Supplies the types, and the binding configuration, that a LuaEnv is built from in the tests.
 * Methods return values that reveal which overload ran, which arguments arrived or whether an
 * object kept its identity. Config decides what scripts may reach: exposed types, callback
 * delegate types, a blocked member and a member list for Special. Some state is static and
 * outlives a single environment, so a test that relies on it must set it first.
 */
using System.Collections;
using StoryHost.Script;

namespace StoryHost.Tests.Script;

/// <summary>Small native classes that the binding tests expose to scripts.</summary>
public static class BindingFixtures
{
    /// <summary>
    /// Auto skips to 5, so converting by value and converting by position give different results.
    /// </summary>
    public enum Mode { Off, On, Auto = 5 }

    public delegate string Formatter(int n, string s);

    public struct Point
    {
        public float x, y;
        public Point(float x, float y) { this.x = x; this.y = y; }
        public readonly float Length => MathF.Sqrt(x * x + y * y);
        /// <summary>
        /// Changes the receiver in place, which shows whether a script's call works on its own copy
        /// of the point or on a temporary one.
        /// </summary>
        public void Scale(float f) { x *= f; y *= f; }
        public static Point operator +(Point a, Point b) => new(a.x + b.x, a.y + b.y);
        public static Point operator *(Point a, float f) => new(a.x * f, a.y * f);
        public override readonly string ToString() => $"({x}, {y})";
    }

    /// <summary>
    /// Absent from Config.Exposed, yet scripts can meet an instance through Counter.Inner.
    /// </summary>
    public class Hidden
    {
        public int Secret() => 42;
    }

    public class Counter
    {
        public int count;
        public readonly int fixedValue = 7;
        public const int Max = 100;
        [ThreadStatic] public static int created; // one count a test thread: tests that make counters run side by side
        public Point where;

        /// <summary>
        /// Both constructors raise created, so it counts objects whichever overload a script picks.
        /// </summary>
        public Counter() => created++;
        public Counter(int start) { count = start; created++; }

        public string Name { get; set; } = "";
        public int Doubled => count * 2;
        public Mode Mode { get; set; }
        public static string Version => "1.0";
        public Counter? Next { get; set; }
        public Type Kind => typeof(Counter);
        /// <summary>
        /// Declared as object but holding a Type, unlike Kind, so the declared type alone does not
        /// tell what is returned.
        /// </summary>
        public object Secret => typeof(string);
        public Hidden Inner { get; } = new();

        public int Add(int n) => count += n;
        /// <summary>
        /// Each Describe overload returns a word for its own parameter type, so the result names
        /// the overload that was chosen.
        /// </summary>
        public string Describe(long n) => "integer";
        public string Describe(double n) => "number";
        public string Describe(string s) => "string";
        public string Describe(Counter c) => "counter";
        public string Describe(Mode m) => "mode";
        public string Describe(int a, int b) => "two";
        /// <summary>
        /// A null greeting formats as nothing: Greet("ann", null, 2) joins " ann" and " ann" into "
        /// ann  ann".
        /// </summary>
        public string Greet(string name, string greeting = "hello", int times = 1) =>
            string.Join(" ", Enumerable.Repeat($"{greeting} {name}", times));
        public static string Join(string sep, params string[] parts) => string.Join(sep, parts);
        public Counter Self() => this;
        public static Counter? Nothing() => null;
        public static Mode Echo(Mode m) => m;
        public static byte[] Reverse(byte[] data) => data.Reverse().ToArray();
        /// <summary>
        /// The non-ASCII dot tests the encoding on the way out, and Length counts UTF-16 units, not
        /// bytes.
        /// </summary>
        public static string Utf8(string s) => s + "·" + s.Length;
        public static int[] Squares(int[] xs) => xs.Select(x => x * x).ToArray();
        public void Throw() => throw new InvalidOperationException("boom from native");
        /// <summary>
        /// Named in Config.BlackList, which is all that sets it apart from Throw.
        /// </summary>
        public void Blocked() { }
        public int Apply(Func<int, int> f) => f(count);   // not a configured callback type: not bound

        public event Action<int>? Changed;
        /// <summary>
        /// The handlers are counted after they run, so one that unsubscribes during the call is
        /// left out; with no handler the result is 0.
        /// </summary>
        public int Fire(int v) { Changed?.Invoke(v); return Changed?.GetInvocationList().Length ?? 0; }
        public static event Action? Ping;
        public static void RaisePing() => Ping?.Invoke();

        public static void Run(Action a) => a();
        public static void RunString(Action<string> a, string s) => a(s);
        public static void RunDouble(Action<double> a, double d) => a(d);
        public static void RunInt(Action<int> a, int i) => a(i);
        public static void RunBool(Action<bool> a, bool b) => a(b);
        public static double Combine(Func<double, double, double> f, double a, double b) => f(a, b);
        public static string Format(Formatter f) => f(3, "x");
        /// <summary>
        /// Keeps a callback alive after the call that passed it in; unlike created, it is shared by
        /// all threads.
        /// </summary>
        public static Action? Stored;
        public static void Keep(Action a) => Stored = a;

        public static IEnumerator? Routine;
        public static void Start(IEnumerator routine) => Routine = routine;
        public static Waiter Wait(float seconds) => new(seconds);
    }

    public class Waiter(float seconds)
    {
        public float Seconds => seconds;
    }

    public class Special : Counter
    {
        public string Extra() => "extra";
        public string Other() => "not listed";
    }

    /// <summary>
    /// One instance serves every environment. Callbacks lists exact delegate types, so Func&lt;int,
    /// int&gt;, which Apply takes, is not covered by the other Func entry. Special's list needs
    /// ".ctor" for scripts to create one, and it leaves out Other.
    /// </summary>
    public static GenConfig Config { get; } = new()
    {
        Exposed = [typeof(Counter), typeof(Special), typeof(Point), typeof(Mode), typeof(Waiter)],
        Callbacks = [typeof(Action), typeof(Action<string>), typeof(Action<double>), typeof(Action<int>), typeof(Action<bool>), typeof(Func<double, double, double>), typeof(Formatter)],
        BlackList = [(typeof(Counter), nameof(Counter.Blocked))],
        Members = { [typeof(Special)] = [".ctor", nameof(Special.Extra)] },
    };
}
