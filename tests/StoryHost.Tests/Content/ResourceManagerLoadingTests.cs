/*
 * Tests how the resource manager picks, downloads, saves and searches content bundles. A test
 * packs bundles into the data folder (saved copy), the packaged path or the served folder, then
 * gets a manager from the harness with either a local list or one fetched over loopback. LoadAll
 * must follow the list step, and only after it do lookups search the bundles. Work finishes across
 * engine frames, so the helpers step the engine until a callback fires. Lookups that no bundle
 * answers go to the packaged delegate given to the harness.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Resources;
using StoryHost.Tests.Platform.Assets;

namespace StoryHost.Tests.Content;

public class ResourceManagerLoadingTests : IDisposable
{
    private readonly ResourceHarness _h = new();
    /// <summary>
    /// Progress as "n/count" and then "finish", in the order the callbacks came, so tests can check
    /// both the numbers and that finish is last.
    /// </summary>
    private readonly List<string> _events = [];

    public void Dispose() => _h.Dispose();

    /// <summary>Packs a content folder holding the given text files into <paramref name="bundleFile"/>.</summary>
    private string Pack(string bundleFile, params (string Path, string Text)[] files)
    {
        // A new folder for each call keeps the files of one bundle out of the next one packed by
        // the same test.
        var content = _h.Dir["content-" + Guid.NewGuid().ToString("N")];
        foreach (var (path, text) in files)
            ContentFixture.Write(content, path, text);
        new BundlePacker().PackBundle(content, bundleFile);
        return bundleFile;
    }

    /// <summary>
    /// Steps frames until the finish callback has run; the harness throws a TimeoutException after
    /// 20 seconds if it doesn't.
    /// </summary>
    private void LoadAll(ResourceManager rm)
    {
        var finished = false;
        rm.LoadAll((n, c) => _events.Add($"{n}/{c}"), () => { _events.Add("finish"); finished = true; });
        _h.StepUntil(() => finished);
    }

    /// <summary>
    /// The version that LoadAll records in the data folder. Reading it before a load has finished
    /// throws, as the file isn't there yet.
    /// </summary>
    private string VersionFile => File.ReadAllText(Path.Combine(_h.Data, "version.txt"));

    private ResourceManager WithList(params AssetsBundleItem[] items) => WithList(null, items);

    /// <summary>
    /// Serves the items as the list of version 1.0 and returns once the manager has read it, with
    /// no bundle loaded yet. Callers can therefore still set versionStr before LoadAll writes it
    /// out.
    /// </summary>
    private ResourceManager WithList(Func<string, Type, object?>? packaged, params AssetsBundleItem[] items)
    {
        _h.Serve("bundleList/Android/1.0.txt", new BundleList(items).ToServedText());
        var rm = _h.Create(packaged);
        var done = false;
        rm.LoadBundleList(_h.Server.BaseUrl + "/bundleList/Android/1.0.txt", () => done = true);
        _h.StepUntil(() => done);
        return rm;
    }

    /// <summary>
    /// The file is a path under the served folder, and the address built from it points to the
    /// harness's loopback server.
    /// </summary>
    private AssetsBundleItem Served(string name, string file, string sha = "") =>
        new() { name = name, uri = _h.Server.BaseUrl + "/" + file, sha256 = sha };

    [Fact]
    public void LocalListWithASavedBundle()
    {
        Pack(Path.Combine(_h.Data, "default.bundle"), ("Lua/main.lua.txt", "saved"));
        var rm = _h.Create();
        rm.versionStr = "1.2.0.0";
        rm.LoadBundleListLocal();
        LoadAll(rm);
        Assert.Equal(["1/1", "finish"], _events);
        Assert.Equal("saved", rm.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.Equal("1.2.0.0", VersionFile);
        // The local list names no bundles, yet progress was 1/1: the default bundle is loaded
        // without being listed.
        Assert.Empty(rm.loadList!.bundles!);
    }

    [Fact]
    public void FreshInstallFallsBackToThePackagedBundle()
    {
        // Only the packaged path holds a bundle; the data folder has none, as on a first start.
        Pack(_h.Packaged, ("Lua/main.lua.txt", "packaged"));
        var rm = _h.Create();
        rm.versionStr = "0.0.0.0";
        rm.LoadBundleListLocal();
        LoadAll(rm);
        Assert.Equal("packaged", rm.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.Equal("0.0.0.0", VersionFile);
        Assert.False(_h.Logged(LogType.Error, "couldn't be loaded")); // no saved copy yet is no fault
    }

    [Fact]
    public void DownloadIsSavedAndUsed()
    {
        var file = Pack(_h.Dir["served/bundles/default.bundle"], ("Lua/main.lua.txt", "downloaded"));
        var rm = WithList(Served("default", "bundles/default.bundle", BundlePacker.Sha256Hex(file)));
        rm.versionStr = "1.0";
        LoadAll(rm);
        Assert.Equal(["1/1", "finish"], _events);
        Assert.Equal("downloaded", rm.ReadAssetTxt("Lua/main.lua.txt"));
        // The saved copy must be the downloaded file byte for byte, because a later start with the
        // local list loads from it.
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(_h.Data, "default.bundle")));
        Assert.Equal("1.0", VersionFile);
    }

    /// <summary>
    /// The ways a download can go wrong; each is set up in the switch of the test below.
    /// </summary>
    public enum BadDownload { Missing, WrongDigest, NotAZip, Truncated }

    [Theory]
    [InlineData(BadDownload.Missing)]
    [InlineData(BadDownload.WrongDigest)]
    [InlineData(BadDownload.NotAZip)]
    [InlineData(BadDownload.Truncated)]
    public void FailedDownloadKeepsAndUsesTheSavedCopy(BadDownload bad)
    {
        var saved = Pack(Path.Combine(_h.Data, "default.bundle"), ("Lua/main.lua.txt", "saved"));
        var savedBytes = File.ReadAllBytes(saved);
        var good = Pack(_h.Dir["good.bundle"], ("Lua/main.lua.txt", "new"));
        var bytes = File.ReadAllBytes(good);
        var sha = "";
        // Missing has no case, so b.bundle is absent from the served folder and the request fails.
        // WrongDigest serves an intact bundle, so only the listed digest can give it away. NotAZip
        // and Truncated answer successfully, but with bytes that can't be opened as a bundle.
        switch (bad)
        {
            case BadDownload.WrongDigest: File.WriteAllBytes(_h.Dir["served/b.bundle"], bytes); sha = new string('0', 64); break;
            case BadDownload.NotAZip: File.WriteAllText(_h.Dir["served/b.bundle"], "<html>oops</html>"); break;
            case BadDownload.Truncated: File.WriteAllBytes(_h.Dir["served/b.bundle"], bytes[..(bytes.Length / 2)]); break;
        }
        var rm = WithList(Served("default", "b.bundle", sha));
        LoadAll(rm);
        Assert.Equal("saved", rm.ReadAssetTxt("Lua/main.lua.txt"));
        // The saved copy must be untouched on disk, not merely still readable: a bad download may
        // not overwrite it at any point.
        Assert.Equal(savedBytes, File.ReadAllBytes(saved));
        Assert.True(_h.Logged(LogType.Warning, "Bundle default from "));
    }

    [Fact]
    public void FailedDownloadWithoutSavedCopyLeavesTheBundleUnloadedAndLookupsGoToPackagedResources()
    {
        var rm = WithList((path, _) => "packaged " + path, Served("extra", "missing.bundle"));
        LoadAll(rm);
        // The failed bundle keeps its entry in the list but has no content, adds no paths to the
        // index and leaves no file behind. Loading still reports 1/1 and finishes, so a boot
        // doesn't hang on it.
        Assert.Null(rm.bundles[0].ab);
        Assert.Empty(rm.assetsDic);
        Assert.False(File.Exists(Path.Combine(_h.Data, "extra.bundle")));
        Assert.Equal("packaged Lua/main.lua", rm.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.Equal(["1/1", "finish"], _events);
    }

    /// <summary>
    /// Both bundles hold the main script under paths that differ only in case, and the lookup uses
    /// a third spelling, so paths are matched without regard to case. Replacement goes path by
    /// path: "Lua/only.lua.txt" is still found in the first bundle.
    /// </summary>
    [Fact]
    public void LaterBundleWinsAPathBothHold()
    {
        Pack(_h.Dir["served/a.bundle"], ("Lua/main.lua.txt", "first"), ("Lua/only.lua.txt", "only"));
        Pack(_h.Dir["served/b.bundle"], ("Lua/Main.lua.txt", "second"));
        var rm = WithList(Served("a", "a.bundle"), Served("b", "b.bundle"));
        LoadAll(rm);
        Assert.Equal(["1/2", "2/2", "finish"], _events);
        Assert.Equal("second", rm.ReadAssetTxt("lua/MAIN.lua.txt"));
        Assert.Equal("only", rm.ReadAssetTxt("Lua/only.lua.txt"));
        Assert.True(File.Exists(Path.Combine(_h.Data, "a.bundle")));
        Assert.True(File.Exists(Path.Combine(_h.Data, "b.bundle")));
    }

    [Fact]
    public void NothingToLoadFinishesAtOnce()
    {
        var rm = _h.Create();
        // No list was loaded, so finish must come within the call itself; no frame is stepped
        // here. The version file is still written, with the version a new manager starts with.
        rm.LoadAll((n, c) => _events.Add($"{n}/{c}"), () => _events.Add("finish"));
        Assert.Equal(["finish"], _events);
        Assert.Equal("0.0.0.0", VersionFile);
    }

    [Fact]
    public void BundleNamesFromTheListStayInsideTheDataFolder()
    {
        Pack(_h.Dir["served/a.bundle"], ("Lua/a.lua.txt", "a"));
        Pack(_h.Packaged, ("Lua/main.lua.txt", "packaged"));
        // Joined to the data folder, the name "../escaped" would land one level up, which is where
        // the next check looks. The second entry is valid, yet its file isn't used either, and
        // lookups go to the packaged bundle.
        var rm = WithList(Served("../escaped", "a.bundle"), Served("b", "a.bundle"));
        LoadAll(rm);
        Assert.False(File.Exists(_h.Dir["escaped.bundle"]));
        Assert.Equal("", rm.ReadAssetTxt("Lua/a.lua.txt"));            // a refused entry fails the whole update
        Assert.Equal("packaged", rm.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.True(_h.Logged(LogType.Error, "Bundle ../escaped refused"));
    }

    [Fact]
    public void ContentOffThisMachineMustBeHttps()
    {
        // Plain HTTP is accepted from the loopback server in the other tests; this address is on
        // another machine, in a block reserved for documentation, so the entry is refused.
        var rm = WithList(new AssetsBundleItem { name = "remote", uri = "http://203.0.113.5/default.bundle" });
        LoadAll(rm);
        Assert.True(_h.Logged(LogType.Error, "must use HTTPS"));
        Assert.Null(rm.bundles[0].ab);
    }

    [Fact]
    public void LookupsFallBackToPackagedResourcesByPathWithoutExtension()
    {
        var asked = new List<string>();
        var rm = _h.Create((path, type) => { asked.Add($"{path}:{type.Name}"); return "packaged " + path; });
        Assert.Equal("packaged Lua/main.lua", rm.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.Equal("packaged Textures/Shop/Icon", rm.GetAsset("Textures/Shop/Icon.png"));
        Assert.Equal("packaged ui", rm.GetAsset<string>("ui.web/panel"));
        Assert.Null(rm.GetAsset(""));
        // The path is cut at its last dot, wherever that is: "Lua/main.lua.txt" loses only ".txt",
        // while "ui.web/panel" becomes "ui" because its last dot is in the folder name. The empty
        // path gives null without asking, hence three entries for four lookups.
        Assert.Equal(["Lua/main.lua:String", "Textures/Shop/Icon:Object", "ui:String"], asked);
    }

    [Fact]
    public void IndexedPathWithoutTheAssetDoesNotFallBack()
    {
        Pack(Path.Combine(_h.Data, "default.bundle"), ("Lua/main.lua.txt", "text"));
        var rm = _h.Create((_, _) => "packaged");
        rm.LoadBundleListLocal();
        LoadAll(rm);
        // The path is in the bundle but is text, not a picture, so the answer is null. Only a path
        // that no bundle holds, as in the next check, reaches the packaged delegate.
        Assert.Null(rm.GetAsset<Sprite>("Lua/main.lua.txt"));
        Assert.Equal("packaged", rm.GetAsset("Lua/other.lua.txt"));
    }

    [Fact]
    public void PicturesLoadAsTexturesAndAsSpritesCutByTheirMetadata()
    {
        var content = _h.Dir["pictures"];
        // Four bytes per pixel: 4 by 2 pixels take 32 bytes, and the 3 by 3 picture below takes
        // 36.
        var rgba = new byte[4 * 2 * 4];
        Array.Fill(rgba, (byte)200);
        ImageCodec.WritePng(Path.Combine(content, "Textures", "Shop", "Icon.png"), 4, 2, rgba);
        // The rect is x, y, width and height in pixels, so this sprite covers the 2 by 2 area
        // starting at column 1 of the 4 by 2 picture. The second picture has no metadata and must
        // get its full area with the pivot in the middle.
        ContentFixture.Write(content, "Textures/Shop/Icon.png.meta.json", """{"sprite": {"rect": [1, 0, 2, 2], "pivot": [0, 1]}}""");
        ImageCodec.WritePng(Path.Combine(content, "Textures", "plain.png"), 3, 3, new byte[36]);
        new BundlePacker().PackBundle(content, Path.Combine(_h.Data, "default.bundle"));
        var rm = _h.Create();
        rm.LoadBundleListLocal();
        LoadAll(rm);

        var texture = Assert.IsType<Texture2D>(rm.GetAsset("Textures/Shop/Icon.png"));
        Assert.Equal((4, 2), (texture.width, texture.height));
        var sprite = rm.GetAsset<Sprite>("Textures/Shop/Icon.png")!;
        Assert.Same(texture, sprite.texture);
        Assert.Equal(new Rect(1, 0, 2, 2), sprite.rect);
        Assert.Equal(new Vector2(0, 1), sprite.pivot);
        var plain = rm.GetAsset<Sprite>("Textures/plain.png")!;
        Assert.Equal((new Rect(0, 0, 3, 3), new Vector2(0.5f, 0.5f)), (plain.rect, plain.pivot));
    }

    /// <summary>A saved default bundle holding one asset of each kind, loaded through the local list.</summary>
    private ResourceManager WithEveryKind()
    {
        var content = _h.Dir["kinds"];
        // The text starts with a byte order mark; reading it back later as exactly "return 1"
        // shows that the mark is dropped.
        ContentFixture.Write(content, "Lua/main.lua.txt", "\uFEFFreturn 1");
        ImageCodec.WritePng(Path.Combine(content, "Textures", "Icon.png"), 2, 2, new byte[16]);
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(content, "Sounds")).FullName, "Click.wav"), AudioFiles.Wav(rate: 8000, channels: 1, frames: 800));
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(content, "Videos")).FullName, "Intro.mp4"), [0, 0, 0, 24, 0x66, 0x74, 0x79, 0x70]);
        ContentFixture.Write(content, "Prefabs/Item.prefab", """{"objects": [{"id": 1, "name": "Item"}]}""");
        new BundlePacker().PackBundle(content, Path.Combine(_h.Data, "default.bundle"));
        // The delegate answers every lookup with a string, so a wrong fallback would show up as
        // "packaged" where a test expects null or a bundle asset.
        var rm = _h.Create((_, _) => "packaged");
        rm.LoadBundleListLocal();
        LoadAll(rm);
        return rm;
    }

    /// <summary>
    /// Each case gives a path, the type asked for and the runtime type that must come back. Asking
    /// for object gives the kind's own type, a base type such as Texture gives the concrete one,
    /// and a type that the kind can't supply gives null.
    /// </summary>
    [Theory]
    [InlineData("Lua/main.lua.txt", typeof(object), typeof(TextAsset))]
    [InlineData("Lua/main.lua.txt", typeof(TextAsset), typeof(TextAsset))]
    [InlineData("Lua/main.lua.txt", typeof(string), typeof(string))]
    [InlineData("Lua/main.lua.txt", typeof(byte[]), typeof(byte[]))]
    [InlineData("Textures/Icon.png", typeof(object), typeof(Texture2D))]
    [InlineData("Textures/Icon.png", typeof(Texture), typeof(Texture2D))]
    [InlineData("Textures/Icon.png", typeof(Sprite), typeof(Sprite))]
    [InlineData("Textures/Icon.png", typeof(string), null)]
    [InlineData("Sounds/Click.wav", typeof(object), typeof(AudioClip))]
    [InlineData("Sounds/Click.wav", typeof(AudioClip), typeof(AudioClip))]
    [InlineData("Sounds/Click.wav", typeof(VideoClip), null)]
    [InlineData("Videos/Intro.mp4", typeof(object), typeof(VideoClip))]
    [InlineData("Videos/Intro.mp4", typeof(VideoClip), typeof(VideoClip))]
    [InlineData("Prefabs/Item.prefab", typeof(object), typeof(GameObject))]
    [InlineData("Prefabs/Item.prefab", typeof(GameObject), typeof(GameObject))]
    public void BundleAssetsLoadAsTheirKindsTypes(string path, Type asked, Type? expected)
    {
        var rm = WithEveryKind();
        Assert.Equal(expected, rm.GetAsset(path, asked)?.GetType());
    }

    [Fact]
    public void TypedAndUntypedLookupsShareOneAssetPerBundle()
    {
        var rm = WithEveryKind();
        var clip = rm.GetAsset<AudioClip>("Sounds/Click.wav")!;
        Assert.Equal(("Click", 800, 8000), (clip.name, clip.samples, clip.frequency));
        // The untyped lookup with other letter case must return the very same object, so an asset
        // is created once and then shared, not decoded again for each type or spelling.
        Assert.Same(clip, rm.GetAsset("sounds/CLICK.wav"));
        Assert.Equal("return 1", rm.ReadAssetTxt("Lua/main.lua.txt"));
        Assert.Equal("Item", rm.GetAsset<GameObject>("Prefabs/Item.prefab")!.name);
    }

    [Fact]
    public void AnUnloadedBundleNoLongerAnswersAndLookupsFallBack()
    {
        var rm = WithEveryKind();
        // The path was indexed when the bundle loaded, but once the bundle is unloaded the lookup
        // moves on to the packaged delegate. This differs from a loaded bundle holding the path as
        // another type, where the answer is null.
        rm.bundles[0].ab!.Unload(true);
        Assert.Equal("packaged", rm.ReadAssetTxt("Lua/main.lua.txt"));
    }
}
