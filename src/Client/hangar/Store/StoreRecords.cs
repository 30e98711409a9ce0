using CardClient.Net;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Hangar;

/// <summary>The store's records read at sign-in (the catalogue, the kept receipts), as the store reads them, for the sign-in warm-up.</summary>
public static class StoreRecords
{
    public static IReadOnlyList<SignInWarmUp.Route> Routes { get; } = new[]
    {
        new SignInWarmUp.Route(typeof(List<StoreProduct>), JsonConvert.SerializeObject, static (text, type) => JToken.Parse(text).ToObject(type)),
        new SignInWarmUp.Route(typeof(List<StoreManager.KeptReceipt>), JsonConvert.SerializeObject, static (text, type) => JsonConvert.DeserializeObject(text, type)),
    };
}
