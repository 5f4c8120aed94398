/*
 * Checks which addresses TransportPolicy lets a request use: https to a remote host, plain http to
 * loopback hosts only, and no other scheme, relative path or empty text.
 */
using StoryHost.Platform.Net;

namespace StoryHost.Tests.Platform.Net;

public class TransportPolicyTests
{
    [Theory]
    [InlineData("https://cdn.example.com/version.txt", true)]
    [InlineData("http://127.0.0.1:81/version.txt", true)]
    [InlineData("http://127.9.9.9/x", true)]
    [InlineData("http://localhost:8081/x", true)]
    [InlineData("http://[::1]:8081/x", true)]
    [InlineData("http://cdn.example.com/version.txt", false)]
    [InlineData("http://localhost.example.com/x", false)]
    [InlineData("http://10.0.0.2/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("/bundles/default.bundle", false)]
    [InlineData("", false)]
    public void PlainHttpOnlyOnLoopback(string uri, bool allowed)
    {
        Assert.Equal(allowed, TransportPolicy.IsAllowed(uri, out var error));
        // The error text is set exactly when the address is refused.
        Assert.Equal(allowed, error is null);
    }
}
