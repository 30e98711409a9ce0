using CardClient.Net;

namespace CardClient.Tests.Net.Analytics;

/// <summary>Keeps the analytics records the client assembles.</summary>
internal sealed class RecordingSink : IAnalyticsSink
{
    public List<AnalyticsRecord> Records { get; } = new();

    public void Write(AnalyticsRecord record) => Records.Add(record);

    /// <summary>The one record, its members as "key=value (type)" lines in key order, to compare as text.</summary>
    public static string Text(AnalyticsRecord record) =>
        string.Join("\n", record.Fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => $"{f.Key}={f.Value} ({f.Value.GetType().Name})"));
}

internal sealed record Product(string ProductID, int SoftVirtualPrice, int HardVirtualPrice) : IStoreProduct;

internal sealed class Catalogue(params Product[] products) : IStoreCatalogue
{
    public IStoreProduct? FindProductByID(string productId) => products.FirstOrDefault(p => p.ProductID == productId);
}
