/*
 * Calls the development API server directly, without sockets, to check the order and result codes
 * of its request checks. Body builds a correctly signed request that a test can spoil in one
 * respect, and Code reads the result from the answer. xUnit makes a new instance of the class for
 * each case, so each starts with a fresh server and no used nonces or codes.
 */
using System.Text;
using System.Text.Json;
using StoryHost.DevServer;
using StoryHost.Services.Editor;

namespace StoryHost.Tests.Services;

public class QuillonApiServerTests
{
    private const string Key = "server-key-123";
    private const long Now = 1_800_000_000;

    private readonly QuillonApiServer _server = new(new QuillonApiOptions
    {
        GameId = "g",
        GameKey = Key,
        Iv = "12345678",
        Clock = new TestWallClock { UnixSeconds = Now },
        Codes = { ["C"] = "r" },
    });

    private static int Code(string body) => JsonDocument.Parse(body).RootElement.GetProperty("code").GetInt32();

    /// <summary>
    /// Signing comes last so that it covers the members added before it. Redeemcode must stay
    /// first, because the tampering test edits the text around it.
    /// </summary>
    private static string Body(string nonce, long timestamp = Now, string gameId = "g", string key = Key) =>
        new QuillonRequest().Add("redeemcode", "C").Add("channel", "x").Add("nonce", nonce).Add("timestamp", timestamp).Add("gameid", gameId)
            .Signed(key).ToJson();

    /// <summary>
    /// A timestamp 299 seconds ahead is accepted and one 301 seconds behind is refused. The two
    /// extreme values must also give 4002, so the age calculation may not overflow into the
    /// accepted range.
    /// </summary>
    [Theory]
    [InlineData(Now + 299, "g", Key, 200)]
    [InlineData(Now - 301, "g", Key, 4002)]
    [InlineData(Now, "other", Key, 4004)]
    [InlineData(Now, "g", "wrong-key-000", 4003)]
    [InlineData(long.MinValue, "g", Key, 4002)]
    [InlineData(long.MaxValue, "g", Key, 4002)]
    public void ChecksSignatureGameAndTime(long timestamp, string gameId, string key, int code)
    {
        Assert.Equal(code, Code(_server.Answer("/api/Redeem/Consume", Encoding.UTF8.GetBytes(Body("n", timestamp, gameId, key)))));
    }

    [Fact]
    public void ANonceIsUsedOnceAndACodeOncePerClient()
    {
        Assert.Equal(200, Code(_server.Answer("/api/Redeem/Consume", Encoding.UTF8.GetBytes(Body("n1")))));
        Assert.Equal(4001, Code(_server.Answer("/api/Redeem/Consume", Encoding.UTF8.GetBytes(Body("n1")))));
        // The fresh nonce passes the replay check that stopped the previous call with 4001, so the
        // used code itself is what gives 4006.
        Assert.Equal(4006, Code(_server.Answer("/api/Redeem/Consume", Encoding.UTF8.GetBytes(Body("n2")))));
    }

    [Fact]
    public void ATamperedBodyFailsTheSignature()
    {
        // Changes a value after signing, so the signature no longer matches.
        var body = Body("t1").Replace("\"C\"", "\"D\"");
        Assert.Equal(4003, Code(_server.Answer("/api/Redeem/Consume", Encoding.UTF8.GetBytes(body))));
        Assert.Equal(4007, Code(_server.Answer("/api/Redeem/Consume", Encoding.UTF8.GetBytes("[1]"))));
        // Adds a second sign member ahead of the real one; a repeated name is refused as malformed
        // with 4007, before any signature result.
        var twice = Body("t2").Replace("{\"redeemcode\"", "{\"sign\":\"x\",\"redeemcode\"");
        Assert.Equal(4007, Code(_server.Answer("/api/Redeem/Consume", Encoding.UTF8.GetBytes(twice))));
    }
}
