namespace StoryHost.Services;

/// <summary>An order from the SDK's restore answer (filled only by restoring, which this game does not use).</summary>
public sealed class OrderiOS
{
    public string? orderId;
    public string? purchaseTime;
    public string? productId;
}
