using System.Text.Json;
using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>In-app purchases: starting a purchase, its result, and the product details cache.</summary>
public static partial class SDKToolsGather
{
    /// <summary>The store products queried when the caller names fewer than two.</summary>
    public static readonly string[] DefaultProducts =
    [
        "com.quillon.marzel_699", "com.quillon.marzel_1899", "com.quillon.marzel_2999_1", "com.quillon.marzel_1299",
        "com.quillon.marzel_699_2", "com.quillon.marzel_199_2", "com.quillon.marzel_299", "com.quillon.marzel_699_3",
        "com.quillon.marzel_999_4", "com.quillon.marzel_1299_1", "com.quillon.marzel_099", "com.quillon.marzel_499",
        "com.quillon.marzel_999", "com.quillon.marzel_1999", "com.quillon.marzel_4999", "com.quillon.marzel_099_2",
        "com.quillon.marzel_199_4", "com.quillon.marzel_499_2", "com.quillon.marzel_699_1", "com.quillon.marzel_999_3",
        "com.quillon.marzel_099_3", "com.quillon.marzel_099_4", "com.quillon.marzel_999_6", "com.quillon.marzel_699_4",
        "com.quillon.marzel_999_5",
    ];

    public static void OpenInternalPay(string productId)
    {
        Debug.Log("发起支付购买---:" + productId);
        Sdk.Current.Purchases._InternalPay(productId, "", "quillon", "quillon");
    }

    /// <summary>Purchase result: exactly "1" is paid, anything else failed or cancelled.</summary>
    public static void OnInternalPayCb(string obj)
    {
        if (obj == "1")
        {
            Debug.Log("支付成功-");
            CallLua("OnInternalPaySuccCb");
        }
        else
        {
            Debug.Log("支付失败-");
            CallLua("OnInternalPayLosseCb");
        }
    }

    /// <summary>Product details: answered from the cache once an answer arrived, else asked of the SDK.</summary>
    public static void QuerySkuDetail(List<string>? skusJson)
    {
        if (_isGetSkData)
        {
            CallLua("MOnSkuDetailCallBack");
            return;
        }
        if (skusJson == null || skusJson.Count < 2)
        {
            Sdk.EnsureHubs();
            CorvaneMobileManger.Instance!.MOnSkuDetailEvent += MOnSkuDetailEvent;
            Sdk.Current.Purchases._querySkuDetail(DefaultProducts);
            return;
        }
        Sdk.Current.Purchases._querySkuDetail(skusJson);
        _isGetSkData = true;
    }

    /// <summary>The SDK's product answer: a JSON array, one element per product, kept in <see cref="SkuDetailInfo"/>.</summary>
    public static void MOnSkuDetailEvent(string data)
    {
        if (string.IsNullOrEmpty(data))
        {
            Debug.Log("内购商品信息，返回空字符串：" + data);
            return;
        }
        List<string> details;
        try
        {
            details = ElementTexts(data);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Debug.LogError("SkuDetail is not a JSON array: " + e.Message);
            return;
        }
        SkuDetailInfo = details;
        if (_isGetSkData) CallLua("MOnSkuDetailCallBack");
        else _isGetSkData = true;
    }

    /// <summary>The elements of a JSON array text: a string element as its plain text, any other as JSON text.</summary>
    internal static List<string> ElementTexts(string arrayJson)
    {
        using var doc = JsonDocument.Parse(arrayJson);
        return ElementTexts(doc.RootElement);
    }

    internal static List<string> ElementTexts(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new InvalidOperationException("not an array");
        return array.EnumerateArray()
            .Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText())
            .ToList();
    }
}
