/*
 * Wraps a bridge handle and passes calls to the bridge of the engine current at the time of the
 * call. Instance calls send the handle, static ones only its class name, and typed results go
 * through Convert.
 */
namespace StoryHost.Platform.Device;

/// <summary>A Java object reached through the bridge.</summary>
public class JavaObject : IDisposable
{
    internal JavaObject(JavaHandle handle) => Handle = handle;

    /// <summary>Creates a new Java object of <paramref name="className"/>.</summary>
    public JavaObject(string className, params object?[] args) => Handle = JavaBridge.Current.NewObject(className, args);

    /// <summary>
    /// Builds the handle locally with id 0, so no bridge is needed yet; isClass serves to select
    /// this overload over the params one.
    /// </summary>
    protected JavaObject(string className, bool isClass) => Handle = new JavaHandle(className, 0);

    public JavaHandle Handle { get; }

    public void Call(string method, params object?[] args) => JavaBridge.Current.Call(Handle, method, args);

    public T Call<T>(string method, params object?[] args) => Convert<T>(JavaBridge.Current.Call(Handle, method, args));

    public void CallStatic(string method, params object?[] args) => JavaBridge.Current.CallStatic(Handle.ClassName, method, args);

    public T CallStatic<T>(string method, params object?[] args) => Convert<T>(JavaBridge.Current.CallStatic(Handle.ClassName, method, args));

    public T GetStatic<T>(string field) => Convert<T>(JavaBridge.Current.GetStatic(Handle.ClassName, field));

    /// <summary>
    /// Null becomes the default of T, so a null answer read as int gives 0. A value already of type
    /// T passes unchanged, a handle is wrapped only when T is exactly JavaObject, and anything else
    /// is converted, such as a boxed int 3 read as float.
    /// </summary>
    internal static T Convert<T>(object? value) => value switch
    {
        null => default!,
        T t => t,
        JavaHandle h when typeof(T) == typeof(JavaObject) => (T)(object)new JavaObject(h),
        _ => (T)System.Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture),
    };

    public void Dispose() { }
}
