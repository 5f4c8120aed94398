/*
 * Tests a scene source that reads a content folder: scenes.json for the order of the scenes, and a
 * .scene file for each of them. The constructor writes such a folder, and Use builds the source on
 * it and hands it to the engine's scene manager, through which the tests load scenes and look at
 * the resulting objects. The source reads scenes.json when it is constructed, so a test that
 * changes that file must do it before calling Use.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;

namespace StoryHost.Tests.Platform.Assets;

public class JsonSceneSourceTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly AssetFixture _dir = new();

    public JsonSceneSourceTests()
    {
        ComponentTypes.Register<Holder>();
        _dir.Write("content/scenes.json", """{"scenes": ["Scenes/Logo", "Scenes/GameMain"]}""");
        _dir.Write("content/Scenes/Logo.scene", """
            {"objects": [
              {"id": 1, "name": "Splash", "components": [{"type": "Holder", "fields": {"target": {"ref": 2}}}]},
              {"id": 2, "name": "Art", "parent": 1},
              {"id": 3, "name": "Hidden", "active": false, "components": [{"type": "Holder"}]}
            ]}
            """);
        _dir.Write("content/Scenes/GameMain.scene", """{"objects": [{"name": "Main"}]}""");
        // Lies beside the content folder and really exists, so when "../outside" is not found
        // below, that is due to its place and not to a missing file.
        _dir.Write("outside.scene", """{"objects": [{"name": "Escaped"}]}""");
    }

    public void Dispose()
    {
        _dir.Dispose();
        _t.Dispose();
    }

    private JsonSceneSource Use()
    {
        var source = new JsonSceneSource(Path.Combine(_dir.Root, "content"));
        _t.Engine.Scenes.Source = source;
        return source;
    }

    [Fact]
    public void LoadsTheSceneOrderAndBuildsAScenesObjectsWhichThenWake()
    {
        var source = Use();
        Assert.Equal(new[] { "Scenes/Logo", "Scenes/GameMain" }, source.SceneOrder);
        // The objects exist and are awake when the call returns, so no step is needed before
        // looking for them.
        Assert.True(_t.Engine.Scenes.LoadNow("Scenes/Logo"));
        var splash = GameObject.Find("Splash")!;
        var holder = splash.GetComponent<Holder>()!;
        Assert.Equal(1, holder.awakeCount);
        Assert.Same(GameObject.Find("Art"), holder.target);
        // The index is the scene's place in scenes.json, counted from 0.
        Assert.Equal(0, _t.Engine.Scenes.Active.buildIndex);
        var hidden = _t.Engine.Scenes.Active.GetRootGameObjects().Single(g => g.name == "Hidden");
        // An inactive object is built with its components, but they are not woken.
        Assert.Equal(0, hidden.GetComponent<Holder>()!.awakeCount);
    }

    [Theory]
    [InlineData("GameMain", true)] // the last part of a name in the order
    [InlineData("Scenes/GameMain", true)]
    [InlineData("Scenes/Nope", false)]
    [InlineData("../outside", false)] // names cannot reach outside the content folder
    public void FindsScenesByFullOrShortNameOnlyInsideTheContent(string name, bool found)
    {
        Assert.Equal(found, Use().HasScene(name));
    }

    [Fact]
    public void ScenesFromABundleCanBeLoadedAndWinOverFiles()
    {
        var source = Use();
        var bundle = AssetBundle.LoadFromMemory(AssetFixture.Bundle(
            new Dictionary<string, byte[]>
            {
                ["Scenes/GameMain.scene"] = AssetFixture.Utf8("""{"objects": [{"name": "MainFromBundle"}]}"""),
                ["Scenes/Extra.scene"] = AssetFixture.Utf8("""{"objects": [{"name": "Extra"}]}"""),
            },
            """{"assets": [{"path": "assets/resources/scenes/gamemain.scene", "source": "Scenes/GameMain.scene"}]}"""))!;
        // Counts both scenes of the bundle, including GameMain, which the folder has as well.
        // Loading GameMain next must give the bundle's "MainFromBundle" and not the file's "Main".
        Assert.Equal(2, source.AddScenes(bundle));
        _t.Engine.Scenes.LoadNow("Scenes/GameMain");
        Assert.NotNull(GameObject.Find("MainFromBundle"));
        _t.Engine.Scenes.LoadNow("scenes/extra"); // no source path in the manifest: the lower-case path
        Assert.NotNull(GameObject.Find("Extra"));
    }

    [Theory]
    [InlineData(null, "has no scenes.json")]
    [InlineData("{\"scenes\": 3}", "scenes.json")]
    [InlineData("[1, 2]", "scene names must be text")]
    [InlineData("{oops", "not JSON")]
    public void ABrokenContentFolderGivesOneClearMessage(string? orderFile, string fragment)
    {
        File.Delete(Path.Combine(_dir.Root, "content", "scenes.json"));
        // With null the file stays deleted, which is the case of a folder without any scenes.json.
        if (orderFile != null) _dir.Write("content/scenes.json", orderFile);
        var e = Assert.ThrowsAny<Exception>(() => new JsonSceneSource(Path.Combine(_dir.Root, "content")));
        // Either an IOException or an InvalidDataException will do. Anything else, such as a raw
        // parser exception, fails and shows its type name.
        Assert.True(e is IOException or InvalidDataException, e.GetType().Name);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void The_scene_order_is_read_as_scene_files_are_with_comments_and_trailing_commas()
    {
        _dir.Write("content/scenes.json", "// the order\n{\"scenes\": [\"Scenes/Logo\", \"Scenes/GameMain\",],}");
        Assert.Equal(["Scenes/Logo", "Scenes/GameMain"], Use().SceneOrder);
    }
}
