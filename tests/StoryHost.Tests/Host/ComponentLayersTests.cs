using StoryHost.Boot;
using StoryHost.Device;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Tests.Platform;
using StoryHost.Tests.Platform.Assets;
using StoryHost.Widgets.Chat;

namespace StoryHost.Tests.Host;

/// <summary>Scene files name the component types that the layers registered, and only those.</summary>
public class ComponentLayersTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private GameObject Read(string type) =>
        SceneFile.ReadObjects($$"""{"objects": [{"id": 1, "name": "Box", "components": [{"type": "{{type}}"}]}]}""",
            "Scenes/Test.scene", new TableResolver())[0];

    [Theory]
    [InlineData("LayoutElement", "StoryHost.Platform.UI.Layout.LayoutElement")] // an engine layer's
    [InlineData("TypeTextComponent", "StoryHost.Widgets.Chat.TypeTextComponent")] // a game layer's
    [InlineData("StoryHost.Widgets.Chat.TypeTextComponent", "StoryHost.Widgets.Chat.TypeTextComponent")] // by full name
    [InlineData("Listed", "StoryHost.Tests.Host.ComponentLayersTests+Listed")] // a list registered here
    public void ASceneNamingARegisteredTypeLoadsIt(string name, string fullName)
    {
        ComponentTypes.Register([typeof(Listed)]);
        var component = Read(name).GetComponents<Component>().Single(c => c is not Transform);
        Assert.Equal(fullName, component.GetType().FullName);
    }

    [Fact]
    public void ATypeNoLayerRegisteredIsAnUnknownName()
    {
        // A component of an assembly that is loaded but registered nowhere: nothing scans for it.
        Assert.NotNull(typeof(Unlisted).Assembly.GetType(typeof(Unlisted).FullName!));
        Read(nameof(Unlisted));
        Assert.Contains(_t.Log, l => l.Message.Contains($"unknown component type '{nameof(Unlisted)}'"));
    }

    /// <summary>A component type added to a folder without its folder's list could not be named by any scene.</summary>
    [Fact]
    public void EveryComponentTypeBelowTheCommandLineIsInItsLayersList()
    {
        var missing = new[] { typeof(Component).Assembly, typeof(DeviceOverlayView).Assembly, typeof(GameMain).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsNested && !t.IsGenericTypeDefinition
                        && t.GetConstructor(Type.EmptyTypes) != null && !t.Namespace!.StartsWith("StoryHost.Cli", StringComparison.Ordinal))
            .Where(t => ComponentTypes.Find(t.FullName!) != t)
            .Select(t => t.FullName).Order(StringComparer.Ordinal).ToList();
        Assert.Empty(missing);
        Assert.Same(typeof(TypeTextComponent), ComponentTypes.Find(nameof(TypeTextComponent)));
    }

    public sealed class Listed : GameBehaviour { }

    public sealed class Unlisted : GameBehaviour { }
}
