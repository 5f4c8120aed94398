using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using StoryHost.Resources;
using StoryHost.Tests.Platform.Net;

namespace StoryHost.Tests.Boot;

/// <summary>
/// A content server on loopback offering one version of one bundle, which goes wrong in the way it is told: the bundle
/// missing (404), stalling halfway, damaged (its list's sha256 matching the damage), with the wrong sha256, or named at
/// an address the game must refuse, or beside a local entry naming a file outside the data folder. Anything else it
/// does not know is a 404.
/// </summary>
public sealed class FaultyContentServer : RawTcpServer
{
    public enum Fault { None, NotFound, Stall, Damaged, WrongSha, RefusedAddress, ForeignLocal }

    private readonly string _version;
    private readonly byte[] _bundle;
    private readonly Fault _fault;

    public FaultyContentServer(string version, byte[] bundle, Fault fault)
    {
        _version = version;
        _fault = fault;
        _bundle = fault == Fault.Damaged ? Content.ContentFixture.DamageEntry(bundle, "lang.lua.txt") : bundle;
        Start();
    }

    private string List()
    {
        var entry = new AssetsBundleItem
        {
            name = "default",
            uri = _fault == Fault.RefusedAddress ? "http://203.0.113.5/default.bundle" : BaseUrl + "/bundles/default.bundle",
            sha256 = _fault == Fault.WrongSha ? new string('0', 64) : Convert.ToHexStringLower(SHA256.HashData(_bundle)),
        };
        var foreign = new AssetsBundleItem { name = "passwd", uri = "/etc/passwd", local = true };
        return new BundleList(_fault == Fault.ForeignLocal ? [entry, foreign] : [entry]).ToServedText();
    }

    protected override async Task Answer(TcpClient client, NetworkStream stream, string head)
    {
        var path = PathOf(head);
        var (status, body) = path switch
        {
            "/version.txt" => (200, Encoding.UTF8.GetBytes(_version)),
            _ when path == $"/bundleList/Android/{_version}.txt" => (200, Encoding.UTF8.GetBytes(List())),
            "/bundles/default.bundle" when _fault != Fault.NotFound => (200, _bundle),
            _ => (404, Encoding.UTF8.GetBytes("not found")),
        };
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), Stopping);
        if (_fault == Fault.Stall && path == "/bundles/default.bundle")
        {
            await stream.WriteAsync(body.AsMemory(0, body.Length / 2), Stopping);
            await Task.Delay(Timeout.Infinite, Stopping);
        }
        await stream.WriteAsync(body, Stopping);
    }
}
