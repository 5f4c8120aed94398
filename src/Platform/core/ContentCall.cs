namespace StoryHost.Platform.Core;

/// <summary>Marks a public method that scene and prefab files may name in a persistent call, such as a button's click.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ContentCall : Attribute { }
