namespace StoryHost.Services;

/// <summary>In-app purchases and the product catalogue.</summary>
public interface IPurchaseService
{
    /// <summary>Buys a product; answered by "internalPayResult".</summary>
    void _InternalPay(string id, string actId, string account, string profile);

    /// <summary>Asks for the details of products; answered by "SkuDetail".</summary>
    void _querySkuDetail(IEnumerable<string> ids);
}
