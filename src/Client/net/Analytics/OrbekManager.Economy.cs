using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Net;

public sealed partial class OrbekManager
{
    private const string RevenueErrorLine = "<color=orange>Zandrix Analystics Error:</color> {0}";

    /// <summary>A real-money purchase the store submitted: the product and the platform are looked up, and
    /// no record is made.</summary>
    public void OrbekRevenueEvent(string productID, object? purchaseResult)
    {
        try
        {
            var catalogue = Products ?? throw new InvalidOperationException("no store catalogue");
            _ = catalogue.FindProductByID(productID);
            _ = ClientPlatforms.FromRuntime(EngineRuntime.Current.Device.Platform);
        }
        catch (Exception e)
        {
            GameDebug.Error(RevenueErrorLine, e);
        }
    }

    /// <summary>A finished purchase in a virtual currency: what was spent on which product.</summary>
    public void OrbekEconSink(string productId, StoreCurrencyType currency)
    {
        try
        {
            var catalogue = Products ?? throw new InvalidOperationException("no store catalogue");
            var product = catalogue.FindProductByID(productId) ?? throw new InvalidOperationException($"no product {productId}");
            var fields = new Dictionary<string, object>();
            AddCurrency(fields, currency, currency == StoreCurrencyType.SoftVirtual ? product.SoftVirtualPrice : product.HardVirtualPrice);
            fields["source"] = "black_market/hanger";
            fields["action"] = "spent";
            fields["target"] = product.ProductID;
            Send(nameof(OrbekEconSink), fields);
        }
        catch (Exception e)
        {
            GameDebug.Error(ErrorLine, e);
        }
    }

    /// <summary>Currency earned (credits won in a match, for one); nothing for an amount of 0 or less.</summary>
    public void OrbekEconSource(string action, string source, int amount, StoreCurrencyType currency)
    {
        try
        {
            if (amount <= 0)
                return;
            var fields = new Dictionary<string, object>();
            AddCurrency(fields, currency, amount);
            fields["source"] = source;
            fields["action"] = action;
            Send(nameof(OrbekEconSource), fields);
        }
        catch (Exception e)
        {
            GameDebug.Error(ErrorLine, e);
        }
    }

    /// <summary>Credits or tokens and the amount; a real-money currency adds nothing.</summary>
    private static void AddCurrency(Dictionary<string, object> fields, StoreCurrencyType currency, int amount)
    {
        var name = currency switch
        {
            StoreCurrencyType.SoftVirtual => "credits",
            StoreCurrencyType.HardVirtual => "tokens",
            _ => null,
        };
        if (name is null)
            return;
        fields["virtual_currency"] = name;
        fields["virtual_currency_amount"] = amount;
    }
}
