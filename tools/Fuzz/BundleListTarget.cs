using System.Text;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Fuzz;

/// <summary>What a content server sends at boot: version.txt, the list's signature and the bundle list, as three parts
/// of the input (first line, second line, the rest). Each reader answers bad text with a result and an error line.</summary>
internal sealed class BundleListTarget : IFuzzTarget
{
    private readonly ContentKeyPair _keys = ContentKeyPair.Create();

    public void Run(byte[] data)
    {
        var parts = Encoding.UTF8.GetString(data).Split('\n', 3);
        var versionText = parts[0];
        var signature = parts.Length > 1 ? parts[1] : null;
        var listText = parts.Length > 2 ? parts[2] : "";
        ContentVersion.TryParse(versionText, out var version);
        ContentVersion.FromStoredText(versionText);
        ContentSignature.Verify(_keys.PublicKey, version.ToString(), listText, signature, out _);
        BundleList.FromServedText(listText, out _)?.ToJson();
        BundleList.FromJson(listText, out _)?.ToServedText();
    }

    public IEnumerable<string> Tokens =>
        [.. FuzzSeeds.JsonTokens, "\"bundles\"", "\"name\"", "\"uri\"", "\"version\"", "\"local\"", "\"sha256\"", "\n", "=", "."];

    public IEnumerable<(string Name, byte[] Data)> Seeds(string repo)
    {
        var list = new BundleList([
            new AssetsBundleItem { name = "default", uri = "http://127.0.0.1:8081/bundles/2.0/default.bundle", version = 2, sha256 = new string('a', 64) },
            new AssetsBundleItem { name = "local", uri = "default.bundle", local = true },
        ]);
        var served = list.ToServedText();
        var signature = ContentSignature.Sign(_keys.PrivateKeyPem, "2.0", served);
        yield return ("served.txt", Encoding.UTF8.GetBytes($"2.0\n{signature}\n{served}"));
        yield return ("json.txt", Encoding.UTF8.GetBytes($"1.0.3.4\n\n{list.ToJson()}"));
        yield return ("empty.txt", Encoding.UTF8.GetBytes("0.0.0.0\n\n{\"bundles\": null}"));
    }
}
