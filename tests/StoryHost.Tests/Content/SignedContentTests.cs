/*
 * Packs content into the folder the harness server serves, boots the client and checks which
 * content plays and what the log gives as the reason for a refusal. Publish writes a version's
 * bundle and list, with a signature if a signer is given, and makes that version the one on offer.
 * A test sets ContentPublicKey before Boot to demand signatures, or leaves it unset to accept
 * lists without them, and damages served or installed files between boots. The tests near the end
 * call the signature, version and settings code directly, without a boot.
 */
using System.Text;
using StoryHost.Platform.Core.Log;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Tests.Content;

/// <summary>Bundle lists signed by the maker: what a set content public key lets through, and what it refuses.</summary>
public class SignedContentTests : IDisposable
{
    /// <summary>
    /// Both key pairs are made once and shared by all cases, which only read them. The stranger's
    /// pair is valid in itself, so its signatures fail only because the client holds the other
    /// public key.
    /// </summary>
    private static readonly ContentKeyPair _maker = ContentKeyPair.Create();
    private static readonly ContentKeyPair _stranger = ContentKeyPair.Create();

    private readonly ResourceHarness _h = new();
    private readonly BundlePacker _packer = new();

    public SignedContentTests()
    {
        ContentFixture.Write(_h.Dir["packaged"], "Lua/main.lua.txt", "packaged");
        // The packaged bundle is what plays when no update has been installed, which the refused
        // first download relies on.
        _packer.PackBundle(_h.Dir["packaged"], _h.Packaged);
    }

    public void Dispose() => _h.Dispose();

    private string ListFile(string version) => Path.Combine(_h.Served, "bundleList", "Android", version + ".txt");

    /// <summary>
    /// Without a signer no signature file is written. The last call decides which version the
    /// server offers, while the lists of earlier versions stay in the served folder.
    /// </summary>
    private void Publish(string text, string version, ContentKeyPair? signer = null)
    {
        var content = _h.Dir["content-" + version];
        ContentFixture.Write(content, "Lua/main.lua.txt", text);
        _packer.PackServer(content, _h.Served, version, _h.Server.BaseUrl, signer?.PrivateKeyPem);
    }

    /// <summary>
    /// Reads the client's data folder, not the version.txt that the server offers.
    /// </summary>
    private string InstalledVersion => File.ReadAllText(Path.Combine(_h.Data, "version.txt"));

    [Fact]
    public void SignedListsInstallAndLaterBootsStayLocal()
    {
        _h.ContentPublicKey = _maker.PublicKey;
        Publish("v1", "1.0", _maker);
        Assert.Equal("update v1", _h.Boot());
        Publish("v2", "1.1", _maker);
        Assert.Equal("update v2", _h.Boot());
        // Nothing was published since the last boot, so the versions agree and the content plays
        // without an update.
        Assert.Equal("local v2", _h.Boot());
        Assert.False(_h.Logged(LogType.Error, "refused"));
    }

    /// <summary>
    /// The first text picks the change made in the test and the second is a part of the expected
    /// error. "signed by another key" has no case in the switch, because it is done by the choice
    /// of signer when publishing.
    /// </summary>
    public static TheoryData<string, string> Tampering => new()
    {
        { "list changed", "does not match" },
        { "signature changed", "does not match" },
        { "signature missing", "signature is missing" },
        { "signed by another key", "does not match" },
        { "signature not Base64", "not Base64" },
        { "older list replayed", "lower than the installed 1.1" },
        { "entry without sha256", "names no sha256" },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void ATamperedListIsRefusedAndTheInstalledContentPlays(string tampering, string why)
    {
        _h.ContentPublicKey = _maker.PublicKey;
        Publish("v1", "1.0", _maker);
        // Only 1.1 gets installed, but the list and signature of 1.0 stay on the server. "older
        // list replayed" needs them: pointing version.txt back to 1.0 offers a correctly signed
        // list that only the version rule can refuse.
        Publish("v1.1", "1.1", _maker);
        Assert.Equal("update v1.1", _h.Boot());

        Publish("evil", "2.0", tampering == "signed by another key" ? _stranger : _maker);
        var list = ListFile("2.0");
        var signature = list + ContentSignature.FileSuffix;
        switch (tampering)
        {
            case "list changed":
                // Still a well-formed list, so only the signature can catch it: one digit of the digest differs.
                var json = Codec.Base64Decode(File.ReadAllText(list));
                // The 10 is the length of the text searched for, so the index lands on the first
                // digit of the digest. A 0 becomes 1 and anything else becomes 0, so the digit
                // does change.
                var at = json.IndexOf("\"sha256\":\"", StringComparison.Ordinal) + 10;
                json = json[..at] + (json[at] == '0' ? '1' : '0') + json[(at + 1)..];
                File.WriteAllText(list, Codec.Base64Encode(json));
                break;
            case "signature changed":
                var sig = File.ReadAllText(signature).ToCharArray();
                // Swapping one letter for another keeps the text valid Base64, so the refusal must
                // come from the comparison and not from decoding.
                sig[10] = sig[10] == 'A' ? 'B' : 'A';
                File.WriteAllText(signature, new string(sig));
                break;
            case "signature missing":
                File.Delete(signature);
                break;
            case "signature not Base64":
                File.WriteAllText(signature, "not a signature!");
                break;
            case "older list replayed":
                File.WriteAllText(Path.Combine(_h.Served, "version.txt"), "1.0");
                break;
            case "entry without sha256":
                // This list is signed again with the maker's key after the sha256 is left out, so
                // the signature holds and the missing digest is the only reason to refuse.
                var unpinned = new BundleList([new AssetsBundleItem { name = "default", uri = _h.Server.BaseUrl + "/bundles/2.0/default.bundle" }]);
                File.WriteAllText(list, unpinned.ToServedText());
                File.WriteAllText(signature, ContentSignature.Sign(_maker.PrivateKeyPem, "2.0", unpinned.ToServedText()));
                break;
        }

        Assert.Equal("update v1.1", _h.Boot());
        // The log must name the refused list, which is 1.0.txt for the replay and 2.0.txt for the
        // other cases.
        Assert.True(_h.Logged(LogType.Error, "/bundleList/Android/" + (tampering == "older list replayed" ? "1.0" : "2.0") + ".txt: refused: its"), tampering);
        Assert.True(_h.Logged(LogType.Error, why), tampering);
        Assert.Equal("1.1", InstalledVersion);
        // The update is tried again at the next start, and refused again.
        Assert.Equal("update v1.1", _h.Boot());
        Assert.Equal("1.1", InstalledVersion);
    }

    // version.txt is what a crash, a full disk or a player can damage; the install's own record keeps the floor.
    [Theory]
    [InlineData("rubbish")]
    [InlineData("")]
    [InlineData(null)]
    public void ADamagedVersionFileLetsNoOlderSignedListRollTheContentBack(string? damaged)
    {
        _h.ContentPublicKey = _maker.PublicKey;
        Publish("v2", "2.0", _maker);
        Assert.Equal("update v2", _h.Boot());
        var versionFile = Path.Combine(_h.Data, "version.txt");
        if (damaged is null)
            File.Delete(versionFile);
        else
            File.WriteAllText(versionFile, damaged);

        // The list for 1.5 is correctly signed and newer than anything a damaged version.txt could
        // say, so only the 2.0 in version.installed can stop it. That record must still say 2.0
        // after the refusal.
        Publish("v1.5", "1.5", _maker);
        Assert.Equal("update v2", _h.Boot());
        Assert.True(_h.Logged(LogType.Error, "its version 1.5 is lower than the installed 2.0"));
        Assert.Equal("2.0", File.ReadAllText(Path.Combine(_h.Data, "version.installed")));
    }

    [Fact]
    public void ADamagedVersionFileIsReadFromTheInstallsRecord()
    {
        // Published without a signer and booted without a key, so reading the record does not
        // depend on signing. The server still offers 2.0, and with 2.0 recovered from the record
        // the boot stays local.
        Publish("v2", "2.0");
        Assert.Equal("update v2", _h.Boot());
        File.WriteAllBytes(Path.Combine(_h.Data, "version.txt"), [0xff, 0x00, 0x17]);
        Assert.Equal("local v2", _h.Boot());
        Assert.True(_h.Logged(LogType.Error, "version.txt is not a content version; the install's record says 2.0"));
    }

    [Fact]
    public void ARefusedFirstDownloadPlaysThePackagedContent()
    {
        _h.ContentPublicKey = _maker.PublicKey;
        Publish("v1", "1.0", _stranger);
        Assert.Equal("update packaged", _h.Boot());
        Assert.True(_h.Logged(LogType.Error, "does not match"));
    }

    /// <summary>
    /// With no key set, a signature is neither demanded nor a hindrance.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAKeyUnsignedAndSignedListsBothInstall(bool signed)
    {
        Publish("v1", "1.0", signed ? _maker : null);
        Assert.Equal(signed, File.Exists(ListFile("1.0") + ContentSignature.FileSuffix));
        Assert.Equal("update v1", _h.Boot());
    }

    /// <summary>
    /// Each refusal changes one thing: the version, the list by a single character, or the key.
    /// Because the version is signed too, a genuine list cannot be offered again under a higher
    /// number.
    /// </summary>
    [Fact]
    public void TheSignatureCoversTheVersionAsWellAsTheList()
    {
        var list = new BundleList([new AssetsBundleItem { name = "default", uri = "https://cdn/x", sha256 = "ab" }]).ToServedText();
        var signature = ContentSignature.Sign(_maker.PrivateKeyPem, "1.0", list);
        Assert.True(ContentSignature.Verify(_maker.PublicKey, "1.0", list, signature, out _));
        Assert.False(ContentSignature.Verify(_maker.PublicKey, "1.1", list, signature, out _));
        Assert.False(ContentSignature.Verify(_maker.PublicKey, "1.0", list + "=", signature, out _));
        Assert.False(ContentSignature.Verify(_stranger.PublicKey, "1.0", list, signature, out _));
        Assert.Throws<FormatException>(() => ContentSignature.Sign("not a key", "1.0", list));
    }

    [Theory]
    [InlineData("1.2", "1.2.0.0", false)]
    [InlineData("1.2.0.0", "1.2", false)]
    [InlineData("1.2", "1.3", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("2.0.0.1", "2.0.1", true)]
    public void VersionsOrderComponentByComponent(string a, string b, bool lower) =>
        Assert.Equal(lower, ContentVersion.Parse(a).IsLowerThan(ContentVersion.Parse(b)));

    [Fact]
    public void KeyTextsAreCheckedWhenTheSettingIsRead()
    {
        Assert.True(ContentSignature.IsPublicKey(_maker.PublicKey));
        Assert.False(ContentSignature.IsPublicKey(_maker.PublicKey[..40]));
        // The right prefix and valid Base64 are not enough; the decoded bytes must also form a
        // key.
        Assert.False(ContentSignature.IsPublicKey("p256:" + Convert.ToBase64String(Encoding.UTF8.GetBytes("short"))));
        var settings = HostSettings.Load([new(BuildSettingsBinding.ContentPublicKey, "p256:nonsense")]);
        var error = Assert.Throws<UserError>(() => BuildSettingsBinding.From(settings));
        // The error has to name the setting, so that a user can find the value to correct.
        Assert.Contains(BuildSettingsBinding.ContentPublicKey, error.Message);
    }
}
