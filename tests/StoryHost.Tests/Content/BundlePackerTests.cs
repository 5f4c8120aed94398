/*
 * Packs the small folder from `ContentFixture` into a bundle, or into a whole server folder, and
 * reads the result back through `BundleArchive` and `BundleList`. `PackBundle` writes one archive;
 * `PackServer` adds the version file and the list that points to the bundle. The other tests hold
 * the packer to its promises: equal content gives equal bytes, and content or an output place it
 * cannot accept ends in a `PackException`.
 */
using System.Text;
using StoryHost.Platform.Assets;
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

public class BundlePackerTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void PacksEveryFileUnderItsLowerCasePathWithMetadata()
    {
        var content = ContentFixture.Create(_dir);
        // The fixture writes six files but four are packed: the .meta.json file becomes the sprite
        // data of its picture, and the file in the folder that starts with a dot is left out.
        var count = new BundlePacker().PackBundle(content, _dir["out/default.bundle"]);
        Assert.Equal(4, count);

        using var bundle = BundleArchive.Open(_dir["out/default.bundle"]);
        Assert.Equal(
            ["assets/resources/lua/main.lua.txt", "assets/resources/prefabs/chat.prefab", "assets/resources/textures/shop/icon.png", "assets/resources/ui.web/panel"],
            bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
        Assert.Equal("print('你好')", Encoding.UTF8.GetString(bundle.ReadBytes("assets/resources/lua/main.lua.txt")!));
        Assert.Equal(ContentFixture.Picture, bundle.ReadBytes("assets/resources/textures/shop/icon.png"));

        // The entry name is in lower case, but SourcePath keeps the spelling of the folder. Rect,
        // pivot and border come from the arrays in the picture's .meta.json, in the same order.
        var icon = bundle.GetInfo("assets/resources/textures/shop/icon.png")!;
        Assert.Equal((BundleAssetKind.Texture, "Textures/Shop/Icon.png"), (icon.Kind, icon.SourcePath));
        Assert.Equal(new StoryHost.Platform.Core.Numerics.Rect(0, 0, 32, 16), icon.Sprite!.Rect);
        Assert.Equal(new StoryHost.Platform.Core.Numerics.Vector2(0.5f, 0), icon.Sprite.Pivot);
        Assert.Equal(new StoryHost.Platform.Core.Numerics.Vector4(1, 2, 3, 4), icon.Sprite.Border);
        Assert.Equal(BundleAssetKind.Prefab, bundle.GetInfo("assets/resources/prefabs/chat.prefab")!.Kind);
        Assert.Equal(BundleAssetKind.Text, bundle.GetInfo("assets/resources/lua/main.lua.txt")!.Kind);
        Assert.Null(bundle.GetInfo("assets/resources/textures/shop/icon.png.meta.json"));
    }

    [Fact]
    public void SameFolderGivesTheSameBytes()
    {
        var content = ContentFixture.Create(_dir);
        var packer = new BundlePacker();
        packer.PackBundle(content, _dir["a.bundle"]);
        // The script's file time is moved back three days between the two packs. Equal bytes then
        // show that file times do not get into the bundle, so its sha256 changes only with the
        // content.
        File.SetLastWriteTimeUtc(Path.Combine(content, "Lua", "main.lua.txt"), DateTime.UtcNow.AddDays(-3));
        packer.PackBundle(content, _dir["b.bundle"]);
        Assert.Equal(File.ReadAllBytes(_dir["a.bundle"]), File.ReadAllBytes(_dir["b.bundle"]));
    }

    [Fact]
    public void AChangedVersionTxtGetsAModificationSecondOfItsOwn()
    {
        // Static servers make validators of the length and the modification second: "1.0" and "1.1" written within one
        // second would look the same to a client asking with If-None-Match.
        var content = ContentFixture.Create(_dir);
        var packer = new BundlePacker();
        var version = _dir["server/version.txt"];
        packer.PackServer(content, _dir["server"], "1.0", "http://127.0.0.1:9000/");
        var first = File.GetLastWriteTimeUtc(version);
        packer.PackServer(content, _dir["server"], "1.0", "http://127.0.0.1:9000/");
        Assert.Equal(first, File.GetLastWriteTimeUtc(version)); // the same text leaves the file as it was
        packer.PackServer(content, _dir["server"], "1.1", "http://127.0.0.1:9000/");
        // The bound is the first time cut down to its whole second, plus one. If the first write
        // was at 5.7 seconds, the second must be stamped 6.0 or later, which puts it in another
        // second however quickly it followed.
        Assert.True(File.GetLastWriteTimeUtc(version) >= first.AddTicks(-(first.Ticks % TimeSpan.TicksPerSecond)).AddSeconds(1));
    }

    [Fact]
    public void ServerFolderHoldsVersionListAndBundle()
    {
        var content = ContentFixture.Create(_dir);
        // The spaces around the version are trimmed before it is used, since it becomes the text
        // of version.txt and also part of the list's file name and the bundle's folder.
        var v = new BundlePacker().PackServer(content, _dir["server"], " 1.2.0.0 ", "http://127.0.0.1:9000/");
        Assert.Equal("1.2.0.0", v);
        Assert.Equal("1.2.0.0", File.ReadAllText(_dir["server/version.txt"]));

        var list = BundleList.FromServedText(File.ReadAllText(_dir["server/bundleList/Android/1.2.0.0.txt"]), out var error)!;
        Assert.Null(error);
        var entry = Assert.Single(list.bundles!);
        // The base address ends in a slash and the result has no double one.
        Assert.Equal(("default", "http://127.0.0.1:9000/bundles/1.2.0.0/default.bundle", false), (entry.name, entry.uri, entry.local));
        // The hash in the list must be that of the file as written, because a client compares its
        // download with it. It is 32 bytes, written as 64 hex digits.
        Assert.Equal(BundlePacker.Sha256Hex(_dir["server/bundles/1.2.0.0/default.bundle"]), entry.sha256);
        Assert.Equal(64, entry.sha256.Length);
    }

    [Fact]
    public void NamesThatCollideWhenLowerCasedAreRefused()
    {
        var content = ContentFixture.Create(_dir);
        // This differs from the fixture's Lua/main.lua.txt only in case, so both would get the
        // same key. The pack must fail and leave no output file behind.
        ContentFixture.Write(content, "lua/MAIN.lua.txt", "other");
        var e = Assert.Throws<PackException>(() => new BundlePacker().PackBundle(content, _dir["x.bundle"]));
        Assert.Contains("assets/resources/lua/main.lua.txt", e.Message);
        Assert.False(File.Exists(_dir["x.bundle"]));
    }

    /// <summary>
    /// The three rows are a rect with two numbers instead of four, an unknown kind, and text that
    /// is not JSON. Each message must begin with the path of the metadata file, relative to the
    /// content folder, so that its author can find it.
    /// </summary>
    [Theory]
    [InlineData("{\"sprite\": {\"rect\": [1, 2]}}", "rect")]
    [InlineData("{\"kind\": \"hologram\"}", "hologram")]
    [InlineData("not json", "broken")]
    public void BrokenMetadataNamesTheFile(string meta, string message)
    {
        var content = ContentFixture.Create(_dir);
        ContentFixture.Write(content, "Textures/Shop/Icon.png.meta.json", meta);
        var e = Assert.Throws<PackException>(() => new BundlePacker().PackBundle(content, _dir["x.bundle"]));
        Assert.StartsWith("Textures/Shop/Icon.png.meta.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// A bundle or server folder written inside the content folder would be packed as content the
    /// next time.
    /// </summary>
    [Fact]
    public void OutputInsideTheContentFolderIsRefused()
    {
        var content = ContentFixture.Create(_dir);
        Assert.Throws<PackException>(() => new BundlePacker().PackBundle(content, Path.Combine(content, "x.bundle")));
        Assert.Throws<PackException>(() => new BundlePacker().PackServer(content, Path.Combine(content, "server"), "1.0", "http://h"));
    }
}
