/*
 * Stands in for the Java side so that a test can compare calls as plain text. Static calls,
 * constructions and instance calls each append one formatted line to Calls in the order made,
 * while GetStatic and CurrentActivity leave no line. Return values come from Results, keyed by the
 * bare method name.
 */
using StoryHost.Platform.Device;

namespace StoryHost.Tests.Services;

/// <summary>A Java bridge that records every call and answers with canned values.</summary>
public sealed class RecordingJavaBridge : IJavaBridge
{
    public List<string> Calls { get; } = new();
    public Dictionary<string, object?> Results { get; } = new();
    private int _id;

    private static string Args(object?[] a) => string.Join(", ", a.Select(x => x switch
    {
        null => "null",
        JavaHandle h => h.ClassName,
        JavaObject o => o.Handle.ClassName,
        _ => x.ToString(),
    }));

    public object? CallStatic(string className, string method, object?[] args)
    {
        Calls.Add($"static {className}.{method}({Args(args)})");
        // A static getInstance gets a fresh handle, numbered from 1, even if Results has an entry
        // for it; another name without an entry returns null.
        return method == "getInstance" ? new JavaHandle(className, ++_id) : Results.GetValueOrDefault(method);
    }

    public object? GetStatic(string className, string field) => null;

    public JavaHandle NewObject(string className, object?[] args)
    {
        Calls.Add($"new {className}({Args(args)})");
        return new JavaHandle(className, ++_id);
    }

    public object? Call(JavaHandle target, string method, object?[] args)
    {
        Calls.Add($"{target.ClassName}.{method}({Args(args)})");
        return Results.GetValueOrDefault(method);
    }

    public JavaHandle CurrentActivity() => new("activity", 0);
}
