namespace StoryHost.Platform.Device;

/// <summary>A Java class reached through the bridge, for static calls.</summary>
public sealed class JavaClass : JavaObject
{
    public JavaClass(string className) : base(className, isClass: true) { }
}
