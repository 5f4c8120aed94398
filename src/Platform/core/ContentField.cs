namespace StoryHost.Platform.Core;

/// <summary>Marks a non-public field as content: scene files set it and copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentField : Attribute { }
