using static StoryHost.Tests.Script.BindingFixtures;

namespace StoryHost.Tests.Script;

/// <summary>Extension methods on the binding fixtures, exposed as a static class of their own.</summary>
public static class CounterExtensions
{
    public static int Twice(this Counter c) => c.count * 2;
    public static string Describe(this Counter c, bool b) => "bool";         // joins the instance overloads
    public static int Add(this Counter c, int n) => -1;                       // loses to the instance method
    public static string Kind(this Counter c) => "counter";
    public static string Kind(this Special s) => "special";                   // the more derived one wins
    public static T Bump<T>(this T c, int by = 1) where T : Counter { c.count += by; return c; }
    public static int Total<T>(this IEnumerable<T> items) => items.Count();
    public static string Scaled(this Point p, float f) => $"{p.x * f},{p.y * f}";
    public static void Forbidden(this Counter c, string s) { }
}
