using CardClient.Engine.Rest;
using CardClient.Net;
using CardClient.Shell;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Hangar;

/// <summary>One offer of the store's catalogue.</summary>
public sealed class StoreProduct : IStoreProduct
{
    public string ProductID { get; set; } = "";
    public string? SKU_Apple { get; set; }
    public string? SKU_Google { get; set; }
    public string? SKU_Amazon { get; set; }
    public bool IsConsumable { get; set; }
    public bool IsAvailableReal { get; set; }
    public bool IsAvailableHard { get; set; }
    public bool IsAvailableSoft { get; set; }
    public int SoftVirtualPrice { get; set; }
    public int HardVirtualPrice { get; set; }
    public decimal RealPrice { get; set; }
    public string? RealCurrencyCode { get; set; }
    public string Title { get; set; } = "";
    public string Description { get; set; } = "";
}

/// <summary>How a purchase ended.</summary>
public enum StorePurchaseResult
{
    Fulfilled,

    /// <summary>The store answered that it did not fulfil it.</summary>
    NotFulfilled,

    /// <summary>The profile does not hold the price: nothing was sent.</summary>
    InsufficientFunds,

    /// <summary>Another purchase is still waiting for its answer: nothing was sent.</summary>
    AlreadyPending,

    /// <summary>The product is not sold for that currency: nothing was sent.</summary>
    NotSold,

    /// <summary>The player cancelled the platform's purchase: nothing was sent.</summary>
    Cancelled,

    /// <summary>The request failed (no answer within the time-out, a refusal, an unreadable answer).</summary>
    Failed,
}

/// <summary>
/// The store's catalogue and the purchases in tokens and credits: one purchase at a time, checked against
/// the profile's funds before anything is sent; a fulfilled purchase reads the profile again (so the
/// currency displays count to the new values) and reports what was spent.
/// </summary>
public sealed partial class StoreManager : Singleton<StoreManager>, IStoreCatalogue
{
    public const string Game = "CCG";
    public const int TimeoutSeconds = 10;

    private List<StoreProduct>? _products;
    private bool _loading;
    private readonly List<Action<bool>> _waiting = new();

    /// <summary>The downloaded catalogue; empty until it has arrived (or when the store offers nothing).</summary>
    public IReadOnlyList<StoreProduct> Products => _products ?? (IReadOnlyList<StoreProduct>)Array.Empty<StoreProduct>();

    /// <summary>A catalogue has been downloaded.</summary>
    public bool HasCatalogue => _products is not null;

    /// <summary>A purchase waits for its answer.</summary>
    public bool PurchasePending { get; private set; }

    public IStoreProduct? FindProductByID(string productId) => _products?.FirstOrDefault(p => string.Equals(p.ProductID, productId, StringComparison.Ordinal));

    /// <summary>
    /// The store's start after sign-in: the catalogue is downloaded once the "store" base address is known
    /// (the menu's store guide reads it before the store is ever opened). Called at every account update,
    /// so an address that comes later, or a download that failed, is tried again at the next one.
    /// <paramref name="arrived"/> is told when a catalogue has come.
    /// </summary>
    public void Start(Action? arrived = null)
    {
        if (HasCatalogue || _loading || BaseAddresses.Rest(ServerInterface.STORE_SERVER_URI_KEY) is null)
            return;
        LoadCatalogue(loaded =>
        {
            if (loaded)
                arrived?.Invoke();
        });
    }

    /// <summary>Downloads the catalogue (again); the callback says whether one arrived. A call while a download is on its way waits for that one.</summary>
    public void LoadCatalogue(Action<bool>? done = null)
    {
        if (done is not null)
            _waiting.Add(done);
        if (_loading)
            return;
        _loading = true;
        new GetProductsOp().Send((op, _) =>
        {
            var products = Read(((GetProductsOp)op).ResultAsJson);
            if (products is null)
                GameDebug.Error("The store's catalogue is unreadable");
            // A download that failed leaves no offers: none is sold from an answer that may be out of date.
            _products = products;
            CatalogueDone(products is not null);
        }, (_, response) =>
        {
            GameDebug.Warning("The store's catalogue did not arrive: {0}", response.StatusCode);
            _products = null;
            CatalogueDone(false);
        }, null);
    }

    private void CatalogueDone(bool loaded)
    {
        _loading = false;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var done in waiting)
            done(loaded);
    }

    // An empty answer is an empty catalogue; anything but an array of products is none.
    private static List<StoreProduct>? Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return new List<StoreProduct>();
        try
        {
            return JToken.Parse(json) is JArray array ? array.ToObject<List<StoreProduct>>() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Buys the product with tokens (<see cref="StoreCurrencyType.HardVirtual"/>) or credits.</summary>
    public void Purchase(string productId, StoreCurrencyType currency, Action<StorePurchaseResult> done)
    {
        if (PurchasePending)
        {
            done(StorePurchaseResult.AlreadyPending);
            return;
        }
        if (FindProductByID(productId) is not StoreProduct product || currency == StoreCurrencyType.Real
            || (currency == StoreCurrencyType.HardVirtual ? !product.IsAvailableHard : !product.IsAvailableSoft))
        {
            done(StorePurchaseResult.NotSold);
            return;
        }
        var details = AccountManager.profile?.details;
        var price = currency == StoreCurrencyType.HardVirtual ? product.HardVirtualPrice : product.SoftVirtualPrice;
        var funds = currency == StoreCurrencyType.HardVirtual ? details?.Tokens : details?.Credits;
        if (funds is null || funds < price)
        {
            done(StorePurchaseResult.InsufficientFunds);
            return;
        }

        PurchasePending = true;
        new PurchaseOp { Method = currency.ToString(), Product = productId }.Send((op, _) =>
        {
            PurchasePending = false;
            var fulfilled = Fulfillment(((PurchaseOp)op).ResultAsJson);
            if (fulfilled is null)
            {
                done(StorePurchaseResult.Failed);
                return;
            }
            if (fulfilled == true)
            {
                OrbekManager.Instance.OrbekEconSink(productId, currency);
                AccountManager.OnPlayerProfileChanged();
            }
            done(fulfilled == true ? StorePurchaseResult.Fulfilled : StorePurchaseResult.NotFulfilled);
        }, (_, response) =>
        {
            PurchasePending = false;
            GameDebug.Warning("The purchase of {0} failed: {1}", productId, response.StatusCode);
            done(StorePurchaseResult.Failed);
        }, null);
    }

    private static bool? Fulfillment(string? json)
    {
        try
        {
            return JToken.Parse(json ?? "") is JObject { } answer && answer["fulfillment"]?.Type == JTokenType.Boolean ? (bool)answer["fulfillment"]! : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
