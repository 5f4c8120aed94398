using System.Text.Json;
using StoryHost.Platform.Core;

namespace StoryHost.Device;

/// <summary>The billing library of the simulated device: a purchase sheet per purchase and product details from the store.
/// The answer mode "pay" set to fail declines every purchase at once.</summary>
public sealed class SimulatedPurchases
{
    private const string Main = SimulatedDevice.MainReceiver;
    private readonly SimulatedDevice _d;

    internal SimulatedPurchases(SimulatedDevice device)
    {
        _d = device;
        device.Handle(SimulatedDevice.PayClass, "InternalPay", Pay);
        device.Handle(SimulatedDevice.PayClass, "querySkuDetail", Query);
    }

    /// <summary>The products bought, in order.</summary>
    public List<string> Receipts { get; } = new();

    internal void Bought(string productId) => Receipts.Add(productId);

    private object? Pay(SimulatedCall call)
    {
        var id = call.Text(1) ?? "";
        var store = _d.Store;
        var mode = _d.Options.Take("internalPayResult");
        if (mode != DeviceAnswerMode.Ok || !store.Sells(id))
        {
            if (!store.Sells(id)) Debug.LogWarning($"simulated store: no product {id}");
            _d.Answer(Main, "internalPayResult", mode, "0", "0");
            return null;
        }
        if (!_d.Screen.Open(DeviceOverlayKind.PurchaseSheet, store.Title(id), store.Price(id), _d.Options.SheetSeconds, id))
            _d.Post(Main, "internalPayResult", "0");
        return null;
    }

    private object? Query(SimulatedCall call)
    {
        string[] ids;
        try
        {
            ids = JsonSerializer.Deserialize<string[]>(call.Text(1) ?? "[]") ?? [];
        }
        catch (JsonException)
        {
            ids = [];
        }
        _d.Answer(Main, "SkuDetail", _d.Store.DetailsJson(ids), "[]");
        return null;
    }
}
