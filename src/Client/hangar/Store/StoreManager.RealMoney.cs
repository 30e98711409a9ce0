using CardClient.Engine;
using CardClient.Net;
using CardClient.Shell;
using Newtonsoft.Json;

namespace CardClient.Hangar;

// Real money: through the platform's purchase plugin, whose receipt is kept in the key-value store until
// the store service has answered it (sent again at the next start and after sign-in), and a revenue event
// only for a fulfilled purchase.
public sealed partial class StoreManager
{
    /// <summary>The key of the receipts that wait for the store service's answer.</summary>
    public const string KeptReceiptsKey = "StoreKeptReceipts";

    private bool _connected;
    private bool _connecting;
    private readonly HashSet<string> _submitting = new(StringComparer.Ordinal);

    /// <summary>The platform's purchase service; the desktop's has no store.</summary>
    public IPurchasePlugin Plugin { get; set; } = new DesktopPurchasePlugin();

    /// <summary>A receipt the store service has not answered yet.</summary>
    public sealed record KeptReceipt(string PurchaseId, string ProductId, string Method, string Receipt);

    /// <summary>The platform's store has connected (never on the desktop, which has none).</summary>
    public bool IsAvailable => _connected;

    /// <summary>
    /// Connects the platform's store when it has one and is not connected yet: the store screen asks as it
    /// opens, so a connect that failed is tried again the next time the store opens.
    /// </summary>
    public void ConnectBilling(Action? answered = null)
    {
        if (_connected || _connecting || Plugin.Method is null)
            return;
        _connecting = true;
        Plugin.Connect((ok, message) =>
        {
            _connecting = false;
            _connected = ok;
            if (!ok)
                GameDebug.Warning("The platform's store did not connect: {0}", message);
            answered?.Invoke();
        });
    }

    /// <summary>Whether the offer can be bought with real money on this platform.</summary>
    public bool SoldForRealMoney(StoreProduct product) => product.IsAvailableReal && Plugin.Method is not null && Plugin.SkuOf(product) is not null;

    /// <summary>Buys a real-money offer through the plugin; a failed connect is tried again on the next purchase.</summary>
    public void PurchaseReal(string productId, Action<StorePurchaseResult> done)
    {
        if (PurchasePending)
        {
            done(StorePurchaseResult.AlreadyPending);
            return;
        }
        if (FindProductByID(productId) is not StoreProduct product || !SoldForRealMoney(product))
        {
            done(StorePurchaseResult.NotSold);
            return;
        }
        PurchasePending = true;
        void Fail(StorePurchaseResult result)
        {
            PurchasePending = false;
            done(result);
        }
        var sku = Plugin.SkuOf(product)!;
        void Bought(PluginPurchase purchase)
        {
            if (purchase.ResponseCode == PluginPurchase.Cancelled)
            {
                Fail(StorePurchaseResult.Cancelled);
                return;
            }
            if (purchase.ResponseCode != PluginPurchase.Ok || string.IsNullOrEmpty(purchase.Receipt))
            {
                GameDebug.Warning("The platform's purchase of {0} failed: {1}", productId, purchase.Message ?? purchase.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Fail(StorePurchaseResult.Failed);
                return;
            }
            var kept = new KeptReceipt(Guid.NewGuid().ToString("N"), productId, Plugin.Method!, purchase.Receipt);
            Keep(kept);
            Submit(kept, result => Fail(result));
        }
        if (_connected)
        {
            Plugin.Buy(sku, Bought);
            return;
        }
        Plugin.Connect((ok, message) =>
        {
            _connected = ok;
            if (!ok)
            {
                GameDebug.Warning("The platform's store did not connect: {0}", message);
                Fail(StorePurchaseResult.Failed);
                return;
            }
            Plugin.Buy(sku, Bought);
        });
    }

    /// <summary>Sends every kept receipt again (at start and after sign-in); each goes once the service has answered it.</summary>
    public void SubmitKeptReceipts()
    {
        if (AccountManager.profile?.sessionId is null)
            return;
        foreach (var kept in KeptReceipts().Where(k => !_submitting.Contains(k.PurchaseId)))
            Submit(kept, null);
    }

    // One submission of a receipt at a time: a profile read meanwhile does not send it twice.
    private void Submit(KeptReceipt kept, Action<StorePurchaseResult>? done)
    {
        _submitting.Add(kept.PurchaseId);
        new PurchaseOp { Method = kept.Method, Product = kept.ProductId, PurchaseId = kept.PurchaseId, Token = kept.Receipt }.Send((op, _) =>
        {
            _submitting.Remove(kept.PurchaseId);
            var fulfilled = Fulfillment(((PurchaseOp)op).ResultAsJson);
            if (fulfilled is null)
            {
                done?.Invoke(StorePurchaseResult.Failed);
                return;
            }
            Forget(kept.PurchaseId);
            if (fulfilled == true)
            {
                OrbekManager.Instance.OrbekRevenueEvent(kept.ProductId, kept);
                AccountManager.OnPlayerProfileChanged();
            }
            done?.Invoke(fulfilled == true ? StorePurchaseResult.Fulfilled : StorePurchaseResult.NotFulfilled);
        }, (_, response) =>
        {
            _submitting.Remove(kept.PurchaseId);
            GameDebug.Warning("The receipt of {0} is kept to send again: {1}", kept.ProductId, response.StatusCode);
            done?.Invoke(StorePurchaseResult.Failed);
        }, null);
    }

    /// <summary>The receipts that wait for an answer; a kept text that is no list reads as none.</summary>
    public static IReadOnlyList<KeptReceipt> KeptReceipts()
    {
        try
        {
            return JsonConvert.DeserializeObject<List<KeptReceipt>>(EngineRuntime.Current.Store.GetString(KeptReceiptsKey, "[]")) ?? new List<KeptReceipt>();
        }
        catch (JsonException)
        {
            return Array.Empty<KeptReceipt>();
        }
    }

    private static void Keep(KeptReceipt kept) => Write(KeptReceipts().Append(kept));

    private static void Forget(string purchaseId) => Write(KeptReceipts().Where(k => k.PurchaseId != purchaseId));

    private static void Write(IEnumerable<KeptReceipt> receipts)
    {
        EngineRuntime.Current.Store.SetString(KeptReceiptsKey, JsonConvert.SerializeObject(receipts.ToList()));
        EngineRuntime.Current.Store.Save();
    }
}
