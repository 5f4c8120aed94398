using System.Reflection;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>
/// A member a scene file may set on a component: a content field, or else a public settable property
/// (a transform's placement, a behaviour's enabled flag, a rectangle's anchors).
/// </summary>
internal sealed class ContentMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private ContentMember(FieldInfo f) { _field = f; Type = f.FieldType; }
    private ContentMember(PropertyInfo p) { _property = p; Type = p.PropertyType; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public static ContentMember? Find(Type type, string name)
    {
        if (ContentFields.Find(type, name) is { } f) return new ContentMember(f);
        PropertyInfo? p;
        try { p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public); }
        catch (AmbiguousMatchException) { return null; }
        if (p == null || p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) return null;
        var declared = p.DeclaringType;
        if (declared == typeof(Core.Object) || declared == typeof(Component) || name == nameof(Transform.parent)) return null;
        return new ContentMember(p);
    }
}
