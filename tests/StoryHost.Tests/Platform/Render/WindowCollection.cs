namespace StoryHost.Tests.Platform.Render;

/// <summary>The tests that open the process's one raylib window: they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
