/*
 * Follows purchases and price queries from the static front through the simulated store and back
 * to the script callbacks. WithStore writes a store file with two products, builds the device from
 * it and runs Init, so the callbacks exist; the tests then step frames until the device answers.
 * Price queries share two pieces of state, the cache SkuDetailInfo and the flag _isGetSkData,
 * which decide whether the next query goes to the device or is answered from memory.
 */
using StoryHost.Device;
using StoryHost.Platform.Core.Log;
using StoryHost.Services;

namespace StoryHost.Tests.Services;

public class PurchaseTests
{
    private const string Store = """
        {"products": [
          {"productId": "com.quillon.marzel_699", "title": "Gem pack", "price": "$6.99"},
          {"productId": "com.quillon.marzel_099", "title": "Small gems", "price": "$0.99"}
        ]}
        """;

    /// <summary>
    /// The modes text, such as "pay=fail", sets how the device answers; ParseModes returns null
    /// when it accepts the text, so a mistyped mode fails here. With auto set to false the purchase
    /// sheet waits for the test to act.
    /// </summary>
    private static SdkScriptHarness WithStore(string modes = "", bool auto = true)
    {
        var file = Path.Combine(Path.GetTempPath(), "store-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, Store);
        var options = new SimulatedDeviceOptions { StoreFile = file, AutoAnswer = auto };
        Assert.Null(options.ParseModes(modes));
        var h = new SdkScriptHarness(options);
        // The store has been read by the time the harness exists, so the file may go now, but not
        // earlier.
        File.Delete(file);
        h.Init();
        return h;
    }

    [Fact]
    public void ABoughtProductCallsTheSuccessCallback()
    {
        using var h = WithStore();
        SDKToolsGather.OpenInternalPay("com.quillon.marzel_699");
        var call = h.CallsOf("InternalPay").Single();
        // The range leaves the first argument out of the comparison.
        Assert.Equal(new object?[] { "com.quillon.marzel_699", "inapp", "", "quillon", "quillon" }, call.Args[1..]);
        var sheet = h.Device.Screen.Overlay!;
        Assert.Equal((DeviceOverlayKind.PurchaseSheet, "Gem pack", "$6.99"), (sheet.Kind, sheet.Title, sheet.Detail));
        // Thirty frames of 0.05 are 1.5 seconds of game time, enough for the automatic answer to
        // accept the sheet.
        h.T.Steps(30, 0.05);
        Assert.Equal(new[] { "OnInternalPaySuccCb" }, h.Answers);
        Assert.Equal(new[] { "com.quillon.marzel_699" }, h.Device.Purchases.Receipts);
        Assert.True(h.Logged(LogType.Log, "发起支付购买---:com.quillon.marzel_699"));
    }

    [Theory]
    [InlineData("", "com.quillon.marzel_699", true)]      // the person presses Cancel
    [InlineData("pay=fail", "com.quillon.marzel_699", false)]
    [InlineData("", "com.quillon.marzel_12345", false)] // not in the store
    public void ACancelledDeclinedOrUnknownPurchaseFails(string modes, string product, bool cancel)
    {
        using var h = WithStore(modes, auto: false);
        SDKToolsGather.OpenInternalPay(product);
        // Only the first row needs this: the other two fail without anyone touching the sheet. All
        // three end in the same callback and leave no receipt.
        if (cancel) h.Device.Screen.Close();
        h.T.Steps(40, 0.05);
        Assert.Equal(new[] { "OnInternalPayLosseCb" }, h.Answers);
        Assert.Empty(h.Device.Purchases.Receipts);
    }

    [Fact]
    public void AOneShotDeclineAffectsOnlyTheNextPurchase()
    {
        using var h = WithStore();
        // The forced decline is used up by the first purchase; the second, made a frame later,
        // gets the normal automatic approval. The device's own texts show the same order, "0" and
        // then "1".
        h.Device.Options.SetNext("pay", DeviceAnswerMode.Fail);
        SDKToolsGather.OpenInternalPay("com.quillon.marzel_699");
        h.T.Step();
        SDKToolsGather.OpenInternalPay("com.quillon.marzel_699");
        h.T.Steps(30, 0.05);
        Assert.Equal(new[] { "OnInternalPayLosseCb", "OnInternalPaySuccCb" }, h.Answers);
        Assert.Equal(new[] { "0", "1" }, h.Device.Sent.Where(a => a.Receiver == "internalPayResult").Select(a => a.Text));
    }

    [Fact]
    public void BootQueryFillsTheCacheSilentlyThenScriptsAreAnsweredFromIt()
    {
        using var h = WithStore();
        // An empty list stands for the built-in list of 25 ids.
        SDKToolsGather.QuerySkuDetail(new List<string>());
        var asked = h.CallsOf("querySkuDetail").Single().Text(1)!;
        Assert.Equal(25, System.Text.Json.JsonSerializer.Deserialize<string[]>(asked)!.Length);
        Assert.StartsWith("[\"com.quillon.marzel_699\",\"com.quillon.marzel_1899\"", asked);
        // The answer fills the cache and sets the flag without calling a script. Only 2 of the 25
        // ids asked for are in the store, so the cache holds two entries.
        h.T.Step();
        Assert.True(SDKToolsGather._isGetSkData);
        Assert.Equal(2, SDKToolsGather.SkuDetailInfo!.Count);
        Assert.Contains("\"price\": \"$0.99\"", SDKToolsGather.SkuDetailInfo[1]);
        Assert.Empty(h.Answers);

        // With the flag set, the ids passed in no longer matter: the callback gets the cached
        // count at once, without a step, and the device still has just the one call.
        SDKToolsGather.QuerySkuDetail(new List<string> { "a", "b" });
        Assert.Equal(new[] { "MOnSkuDetailCallBack=2" }, h.Answers);
        Assert.Single(h.CallsOf("querySkuDetail"));
    }

    [Fact]
    public void OneIdIsQueriedAsTheDefaultList()
    {
        using var h = WithStore();
        // A list with one id is treated like an empty one: the device is asked for an id that the
        // caller did not pass. In this case the flag waits for the answer.
        SDKToolsGather.QuerySkuDetail(new List<string> { "com.quillon.marzel_099" });
        Assert.Contains("com.quillon.marzel_999_5", h.CallsOf("querySkuDetail").Single().Text(1));
        Assert.False(SDKToolsGather._isGetSkData);
    }

    [Fact]
    public void TwoIdsAreAskedForAndTheFlagIsSetAtOnce()
    {
        using var h = WithStore();
        // From two ids on, the caller's list is sent as it is, and the flag is set before any
        // answer has come.
        SDKToolsGather.QuerySkuDetail(new List<string> { "com.quillon.marzel_099", "com.quillon.marzel_699" });
        Assert.Equal("[\"com.quillon.marzel_099\",\"com.quillon.marzel_699\"]", h.CallsOf("querySkuDetail").Single().Text(1));
        Assert.True(SDKToolsGather._isGetSkData);
        h.T.Step(); // no handler is subscribed for this query
        Assert.Null(SDKToolsGather.SkuDetailInfo);
        // The flag alone sends the next query to the cache, so an empty list put there by the
        // script is reported as 0, even for a null argument.
        h.Env.DoString("native.SDKToolsGather.SkuDetailInfo = native.List_String()");
        SDKToolsGather.QuerySkuDetail(null);
        Assert.Equal(new[] { "MOnSkuDetailCallBack=0" }, h.Answers);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"not\": \"an array\"}")]
    [InlineData("[broken")]
    public void AnEmptyOrBrokenAnswerKeepsTheCache(string answer)
    {
        // The handler is called directly with an empty text, an object where an array is expected,
        // and broken JSON. Each must leave both the cache and the flag as they were.
        using var h = WithStore();
        SDKToolsGather.SkuDetailInfo = ["kept"];
        SDKToolsGather.MOnSkuDetailEvent(answer);
        Assert.Equal(new[] { "kept" }, SDKToolsGather.SkuDetailInfo);
        Assert.False(SDKToolsGather._isGetSkData);
    }

    [Fact]
    public void StringElementsArePlainTextOthersJsonText()
    {
        using var h = WithStore();
        // Without the C# escapes the text is ["a\"b", {"x":1}, 5]: the string loses its quotes and
        // escapes, while the object and the number keep their JSON form.
        SDKToolsGather.MOnSkuDetailEvent("[\"a\\\"b\", {\"x\":1}, 5]");
        Assert.Equal(new[] { "a\"b", "{\"x\":1}", "5" }, SDKToolsGather.SkuDetailInfo);
    }

    [Fact]
    public void APurchaseAnswerBeforeTheScriptTableIsLost()
    {
        // Init is never called, so the purchase goes through and leaves a receipt, but there is no
        // script function to hear of it.
        using var h = new SdkScriptHarness();
        SDKToolsGather.OpenInternalPay("com.quillon.marzel_699");
        h.T.Steps(30, 0.05);
        Assert.Empty(h.Seen);
        Assert.Equal(new[] { "com.quillon.marzel_699" }, h.Device.Purchases.Receipts);
    }
}
