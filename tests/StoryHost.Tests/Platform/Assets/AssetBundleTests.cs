/*
 * Tests loading assets from a bundle that is built in memory, with one small entry or more for
 * each kind of asset. The constructor registers the component type, points the cache into the
 * fixture's folder and opens the bundle; the tests then ask it for assets by path and type and
 * compare the objects they get. A manifest covers two entries, so both sources of facts are
 * tested: the manifest's, and the defaults for entries it does not list. Failures are expected as
 * a null result with an error in the engine's log, not as exceptions.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Platform.Assets;

public class AssetBundleTests : IDisposable
{
    /// <summary>
    /// Gives the lower-case path together with the source path in its own case, and for the atlas
    /// how to cut the sprite. Entries not listed here are found by their own path.
    /// </summary>
    private const string Manifest = """
        {"format": 1, "assets": [
          {"path": "assets/resources/textures/shop/atlas.png", "source": "Textures/Shop/Atlas.png", "kind": "texture",
           "sprite": {"rect": [2, 0, 4, 4], "pivot": [0, 1], "border": [1, 1, 1, 1]}},
          {"path": "assets/resources/scenes/extra.scene", "source": "Scenes/Extra.scene", "kind": "scene"}
        ]}
        """;

    /// <summary>
    /// The asset path names a picture in the same bundle and the reference names the child, so one
    /// prefab tests both kinds of link.
    /// </summary>
    private const string ItemPrefab = """
        {"objects": [
          {"id": 1, "name": "Item", "components": [{"type": "Holder", "fields": {"icon": {"asset": "Textures/plain.png"}, "target": {"ref": 2}}}]},
          {"id": 2, "name": "Child", "parent": 1}
        ]}
        """;

    /// <summary>
    /// Too short to be a playable video, which is enough here: the test compares the stored bytes
    /// and nothing plays them.
    /// </summary>
    private static readonly byte[] _videoBytes = { 0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p', 1, 2, 3 };

    private readonly TestEngine _t = new();
    private readonly AssetFixture _dir = new();
    private readonly AssetBundle _bundle;

    public AssetBundleTests()
    {
        // The prefab names its component type as text, so the type must be known under that name
        // before the prefab is built.
        ComponentTypes.Register<Holder>();
        // The video is written out to a file, and this keeps that file inside the fixture's own
        // folder.
        _t.Engine.Environment = new AppEnvironment { CacheFolder = Path.Combine(_dir.Root, "cache") };
        _bundle = AssetBundle.LoadFromMemory(AssetFixture.Bundle(new Dictionary<string, byte[]>
        {
            ["Lua/main.lua.txt"] = AssetFixture.Utf8("\uFEFFreturn '你好'"),
            ["Textures/Shop/Atlas.png"] = AssetFixture.Png(8, 4),
            ["Textures/plain.png"] = AssetFixture.Png(2, 6),
            ["Prefabs/Item.prefab"] = AssetFixture.Utf8(ItemPrefab),
            ["Scenes/Extra.scene"] = AssetFixture.Utf8("""{"objects": [{"name": "FromBundle"}]}"""),
            ["Sounds/click.wav"] = AudioFiles.Wav(rate: 8000, channels: 1, frames: 4000),
            ["Sounds/theme.ogg"] = AudioFiles.Ogg(rate: 44100, channels: 2, samples: 88200),
            ["Video/intro.mp4"] = _videoBytes,
        }, Manifest))!;
    }

    public void Dispose()
    {
        _dir.Dispose();
        _t.Dispose();
    }

    [Theory]
    [InlineData("Lua/main.lua.txt", typeof(TextAsset), typeof(TextAsset))]
    [InlineData("Lua/main.lua.txt", typeof(StoryHost.Platform.Core.Object), typeof(TextAsset))]
    [InlineData("Lua/main.lua.txt", typeof(Sprite), null)]
    [InlineData("Textures/plain.png", typeof(StoryHost.Platform.Core.Object), typeof(Texture2D))]
    [InlineData("Textures/plain.png", typeof(Texture), typeof(Texture2D))]
    [InlineData("Textures/plain.png", typeof(Sprite), typeof(Sprite))]
    [InlineData("Textures/plain.png", typeof(TextAsset), null)]
    [InlineData("Sounds/click.wav", typeof(AudioClip), typeof(AudioClip))]
    [InlineData("Video/intro.mp4", typeof(VideoClip), typeof(VideoClip))]
    [InlineData("Prefabs/Item.prefab", typeof(GameObject), typeof(GameObject))]
    [InlineData("Scenes/Extra.scene", typeof(SceneAsset), typeof(SceneAsset))]
    [InlineData("Textures/none.png", typeof(StoryHost.Platform.Core.Object), null)]
    public void LoadsEachKindAsItsTypes(string path, Type asked, Type? expected)
    {
        // The result depends on the type asked for as well as on the entry: one picture comes as a
        // Texture2D for Object or Texture and as a Sprite for Sprite, while a type that does not
        // fit gives null.
        var asset = _bundle.LoadAsset("assets/resources/" + path.ToLowerInvariant(), asked);
        Assert.Equal(expected, asset?.GetType());
    }

    [Fact]
    public void FindsAnAssetByPathInAnyCaseWithOrWithoutPrefixOrByFileName()
    {
        var text = _bundle.LoadAsset<TextAsset>("assets/resources/lua/main.lua.txt")!;
        // The entry starts with a byte order mark, which must not reach the text: a script that
        // began with it would not compare equal here.
        Assert.Equal("return '你好'", text.text);
        // Just the last extension is dropped, so "main.lua.txt" is named "main.lua". That is also
        // the short name used for the lookup below.
        Assert.Equal("main.lua", text.name);
        Assert.Same(text, _bundle.LoadAsset<TextAsset>("Lua/Main.lua.txt"));
        Assert.Same(text, _bundle.LoadAsset<TextAsset>("main.lua"));
        Assert.True(_bundle.Contains("LUA/main.lua.txt"));
        Assert.False(_bundle.Contains("Lua/other.lua.txt"));
        Assert.Contains("assets/resources/textures/shop/atlas.png", _bundle.GetAllAssetNames());
        Assert.Equal(new[] { "assets/resources/scenes/extra.scene" }, _bundle.GetAllScenePaths());
    }

    [Fact]
    public void SpriteTakesRectangleAndPivotFromTheManifestAndSharesTheTexture()
    {
        var cut = _bundle.LoadAsset<Sprite>("Textures/Shop/Atlas.png")!;
        // Four of the atlas's eight pixels in width, starting at 2, so a loader that ignored the
        // manifest would return a width of 8.
        Assert.Equal(new Rect(2, 0, 4, 4), cut.rect);
        Assert.Equal(new Vector2(0, 1), cut.pivot);
        Assert.Equal(new Vector4(1, 1, 1, 1), cut.border);
        // The sprite refers to the texture that is loaded on its own, not to a second decoded
        // copy.
        Assert.Same(_bundle.LoadAsset<Texture2D>("Textures/Shop/Atlas.png"), cut.texture);
        Assert.Equal("Atlas", cut.name);

        var whole = _bundle.LoadAsset<Sprite>("Textures/plain.png")!;
        // Without a manifest entry the sprite spans the whole 2 × 6 picture and has its pivot in
        // the middle.
        Assert.Equal(new Rect(0, 0, 2, 6), whole.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), whole.pivot);
    }

    [Fact]
    public void PrefabFindsItsAssetsInTheLoadedBundlesAndCopiesWithRemappedReferences()
    {
        var prefab = _bundle.LoadAsset<GameObject>("Prefabs/Item.prefab")!;
        // Loading twice gives the same template, so a change to it would be seen by everyone who
        // loads it. Callers work on copies.
        Assert.Same(prefab, _bundle.LoadAsset<GameObject>("Prefabs/Item.prefab"));
        var copy = StoryHost.Platform.Core.Object.Instantiate(prefab);
        var holder = copy.GetComponent<Holder>()!;
        // The copy shares the asset, while the reference to the child is remapped: it points to
        // the copy's own child and not to the template's.
        Assert.Same(_bundle.LoadAsset<Sprite>("Textures/plain.png"), holder.icon);
        Assert.Same(copy.transform.Find("Child")!.gameObject, holder.target);
        Assert.DoesNotContain(_t.Log, l => l.Type == LogType.Error);
    }

    [Fact]
    public void AudioAndVideoKeepTheirBytesAndHeaderFacts()
    {
        var clip = _bundle.LoadAsset<AudioClip>("Sounds/click.wav")!;
        Assert.Equal((8000, 1, 4000), (clip.frequency, clip.channels, clip.samples));
        // 4000 frames at 8000 a second are 0.5 s. In the same way the ogg's 88200 samples at 44100
        // give 2 s.
        Assert.Equal(0.5f, clip.length, 3);
        Assert.Equal("wav", clip.Format);
        var ogg = _bundle.LoadAsset<AudioClip>("Sounds/theme.ogg")!;
        Assert.Equal((44100, 2, 2f), (ogg.frequency, ogg.channels, ogg.length));
        Assert.NotNull(ogg.EncodedData);

        var video = _bundle.LoadAsset<VideoClip>("Video/intro.mp4")!;
        Assert.Equal("video/intro.mp4", video.originalPath); // no manifest entry: the lower-case entry path
        // The clip offers a file path and not bytes, so the entry has been unpacked into the cache
        // folder.
        Assert.StartsWith(Path.Combine(_dir.Root, "cache"), video.FilePath);
        Assert.Equal(_videoBytes, File.ReadAllBytes(video.FilePath));
    }

    [Fact]
    public void BrokenOrMissingBundlesGiveNoneAndAnError()
    {
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(_dir.Root, "missing.bundle")));
        Assert.Null(AssetBundle.LoadFromMemory(AssetFixture.Utf8("not a zip")));
        // One error for each of the two attempts, the missing file and the bytes that are no
        // archive.
        Assert.Equal(2, _t.Log.Count(l => l.Type == LogType.Error && l.Message.StartsWith("AssetBundle couldn't be loaded")));
    }

    [Fact]
    public void BrokenPictureInABundleGivesNoneAndNamesTheEntry()
    {
        var bundle = AssetBundle.LoadFromMemory(AssetFixture.Bundle(new Dictionary<string, byte[]> { ["Textures/bad.png"] = AssetFixture.Utf8("nope") }))!;
        // The bad entry does not spoil the bundle, which opens normally. Its message carries the
        // full lower-case path with the prefix, not the name as it was asked for.
        Assert.Null(bundle.LoadAsset<Sprite>("Textures/bad.png"));
        Assert.Contains(_t.Log, l => l.Type == LogType.Error && l.Message.Contains("assets/resources/textures/bad.png"));
    }

    [Fact]
    public void AsyncLoadFromFileCanBeAwaitedByARoutine()
    {
        var file = _dir.Write("default.bundle", AssetFixture.Bundle(new Dictionary<string, byte[]> { ["a.txt"] = AssetFixture.Utf8("A") }));
        AssetBundle? loaded = null;
        var completedEvents = 0;
        IEnumerator<object?> Routine()
        {
            var request = AssetBundle.LoadFromFileAsync(file);
            // Counts the calls, because the event has to come exactly once, besides the routine
            // being resumed.
            request.completed += _ => completedEvents++;
            yield return request;
            loaded = request.assetBundle;
        }
        _t.Engine.Routines.StartDetached(Routine());
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Bounded by real time and not by a number of steps, as the steps do not control the
        // worker thread. If the time runs out, loaded is still null and the test fails instead of
        // hanging.
        while (loaded == null && waited.Elapsed < TimeSpan.FromSeconds(20)) // a loaded machine can take a while
        {
            _t.Step();
            if (loaded == null) Thread.Sleep(1); // the archive opens on a worker thread
        }
        Assert.Equal("A", loaded!.LoadAsset<TextAsset>("a.txt")!.text);
        Assert.Equal(1, completedEvents);
    }

    [Fact]
    public void UnloadClosesTheBundleAndCanDestroyWhatCameFromIt()
    {
        var text = _bundle.LoadAsset<TextAsset>("Lua/main.lua.txt");
        _bundle.Unload(unloadAllLoadedObjects: true);
        // The variable still holds a reference, so this relies on a destroyed object comparing
        // equal to null. Assert.Null would look at the bare reference.
        Assert.True(text == null);
        Assert.DoesNotContain(_bundle, AssetBundle.GetAllLoadedAssetBundles());
        // A closed bundle answers with null and does not throw.
        Assert.Null(_bundle.LoadAsset<TextAsset>("Lua/main.lua.txt"));
    }
}
