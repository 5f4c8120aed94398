namespace StoryHost.Platform.Device;

/// <summary>A Java class reached through the bridge, for static calls.</summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    public AndroidJavaClass(string className) : base(className, isClass: true) { }
}
