namespace StoryHost.Platform.Device;

/// <summary>
/// Calls into the platform's Java runtime by class and method name with boxed arguments. On the desktop
/// the host installs a stand-in that answers; tests use a recording one.
/// </summary>
public interface IJavaBridge
{
    /// <summary>Calls a static method; returns its boxed result (null for void).</summary>
    object? CallStatic(string className, string method, object?[] args);

    /// <summary>Reads a static field.</summary>
    object? GetStatic(string className, string field);

    /// <summary>Creates an object of the class with constructor arguments; returns its handle.</summary>
    JavaHandle NewObject(string className, object?[] args);

    /// <summary>Calls an instance method on an object handle.</summary>
    object? Call(JavaHandle target, string method, object?[] args);

    /// <summary>The current activity object.</summary>
    JavaHandle CurrentActivity();
}
