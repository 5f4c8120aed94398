/*
 * Checks how packaged resources are found by path and type, and how pictures, text and prefabs
 * become assets. The constructor lays out a Resources tree and adds a store over it to the engine;
 * the static Resources calls then read from that store. Some files are made to clash or fail: two
 * share one path, one prefab names itself, and one test breaks a cutting file and refreshes the
 * store.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using PackagedResources = StoryHost.Platform.Assets.Resources;

namespace StoryHost.Tests.Platform.Assets;

public class ResourcesTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly AssetFixture _dir = new();

    public ResourcesTests()
    {
        ComponentTypes.Register<Holder>();
        _dir.Write("content/Resources/Textures/Shop/Icon.png", AssetFixture.Png(8, 8));
        // Cuts the left half out of the 8 by 8 picture: x 0, y 0, width 4, height 8.
        _dir.Write("content/Resources/Textures/Shop/Icon.png.meta.json", """{"sprite": {"rect": [0, 0, 4, 8], "pivot": [0.5, 0]}}""");
        _dir.Write("content/Resources/Lua/main.lua.txt", "print('hi')");
        _dir.Write("content/Resources/Data/level.json", "{\"n\": 1}");
        // Shares the path "Data/level" with level.json once extensions are dropped, so only the
        // asked type can tell them apart.
        _dir.Write("content/Resources/Data/level.png", AssetFixture.Png(2, 2));
        _dir.Write("content/Resources/ui.web/panel.txt", "dotted folder");
        _dir.Write("content/Resources/Prefabs/Badge.prefab", """
            {"objects": [{"name": "Badge", "components": [{"type": "Holder", "fields": {"icon": {"asset": "Textures/Shop/Icon.png"}, "data": {"asset": "Lua/main.lua.txt"}}}]}]}
            """);
        // The prefab field points back at the file being loaded, which would recurse without end
        // if it were simply followed.
        _dir.Write("content/Resources/Prefabs/Loop.prefab", """
            {"objects": [{"name": "Loop", "components": [{"type": "Holder", "fields": {"prefab": {"asset": "Prefabs/Loop.prefab"}, "count": 1}}]}]}
            """);
        // Sits one level above Resources, where "../secret" would lead.
        _dir.Write("content/secret.txt", "outside");
        _t.Engine.AddService(ResourceStore.OfContent(Path.Combine(_dir.Root, "content")));
    }

    public void Dispose()
    {
        _dir.Dispose();
        _t.Dispose();
    }

    [Theory]
    [InlineData("Lua/main.lua", typeof(TextAsset), typeof(TextAsset))]
    [InlineData("Lua/main.lua.txt", typeof(TextAsset), null)] // addressed without the extension
    [InlineData("Textures/Shop/Icon", typeof(Sprite), typeof(Sprite))]
    [InlineData("Textures/Shop/Icon", typeof(StoryHost.Platform.Core.Object), typeof(Texture2D))]
    [InlineData("textures/shop/icon", typeof(Texture2D), typeof(Texture2D))] // another letter case, the only match
    [InlineData("Data/level", typeof(TextAsset), typeof(TextAsset))] // two files at one path: the one of the type
    [InlineData("Data/level", typeof(Sprite), typeof(Sprite))]
    [InlineData("ui.web/panel", typeof(TextAsset), typeof(TextAsset))]
    [InlineData("Prefabs/Badge", typeof(GameObject), typeof(GameObject))]
    [InlineData("Textures/Shop", typeof(StoryHost.Platform.Core.Object), null)]
    [InlineData("../secret", typeof(TextAsset), null)]
    [InlineData("", typeof(TextAsset), null)]
    public void LooksUpByPathWithoutExtensionAndType(string path, Type asked, Type? expected)
    {
        // Compares the exact runtime type. A failed lookup gives null, which matches the rows that
        // expect null.
        Assert.Equal(expected, PackagedResources.Load(path, asked)?.GetType());
    }

    [Fact]
    public void SpriteTakesItsCuttingFromTheFileBesideThePicture()
    {
        var s = PackagedResources.Load<Sprite>("Textures/Shop/Icon")!;
        Assert.Equal(new Rect(0, 0, 4, 8), s.rect);
        Assert.Equal(new Vector2(0.5f, 0), s.pivot);
        // A second load must give the same instance, not an equal copy.
        Assert.Same(s, PackagedResources.Load<Sprite>("Textures/Shop/Icon"));
    }

    [Fact]
    public void PrefabAssetPathsResolveToPackagedResources()
    {
        var badge = PackagedResources.Load<GameObject>("Prefabs/Badge")!.GetComponent<Holder>()!;
        // The prefab names the file with its extension while Load leaves it out, yet both must
        // lead to one shared object.
        Assert.Same(PackagedResources.Load<Sprite>("Textures/Shop/Icon"), badge.icon);
        Assert.Equal("print('hi')", badge.data!.text);
        Assert.DoesNotContain(_t.Log, l => l.Type == LogType.Error);
    }

    [Fact]
    public void APrefabThatNamesItselfLoadsOnceAndSaysSo()
    {
        var loop = PackagedResources.Load<GameObject>("Prefabs/Loop")!.GetComponent<Holder>()!;
        Assert.Equal(1, loop.count);
        // Only the looping reference is dropped; count in the same component is still set.
        Assert.Null(loop.prefab);
        Assert.Contains(_t.Log, l => l.Type == LogType.Error && l.Message.Contains("Prefabs/Loop.prefab: refers to itself"));
    }

    [Fact]
    public void LoadAllGivesEveryAssetOfTheTypeBelowAFolder()
    {
        Assert.Equal(new[] { "level" }, PackagedResources.LoadAll<Sprite>("Data").Select(s => s.name));
        // The empty path covers the whole tree. Only the last extension goes, so main.lua.txt is
        // named "main.lua". Sorting keeps the test free of the order in which files are listed.
        Assert.Equal(new[] { "level", "main.lua", "panel" }, PackagedResources.LoadAll<TextAsset>("").Select(a => a.name).Order());
        // Icon.png.meta.json lies below this folder, so an empty result also shows that cutting
        // files are not served as text assets.
        Assert.Empty(PackagedResources.LoadAll<TextAsset>("Textures"));
    }

    [Fact]
    public void BrokenCuttingFileIsLoggedAndThePictureIsUsedWhole()
    {
        _dir.Write("content/Resources/Textures/Shop/Icon.png.meta.json", "{broken");
        // Makes the store take up the file changed after the constructor set it up.
        PackagedResources.Store.Refresh();
        var s = PackagedResources.Load<Sprite>("Textures/Shop/Icon")!;
        // With no usable cutting the rect falls back to the full 8 by 8 picture.
        Assert.Equal(new Rect(0, 0, 8, 8), s.rect);
        Assert.Contains(_t.Log, l => l.Type == LogType.Error && l.Message.Contains("Icon.png.meta.json"));
    }
}
