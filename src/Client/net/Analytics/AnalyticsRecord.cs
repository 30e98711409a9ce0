namespace CardClient.Net;

/// <summary>One analytics record: the call that made it and its members (texts, 16- and 32-bit integers, flags) by key.</summary>
public sealed record AnalyticsRecord(string Kind, IReadOnlyDictionary<string, object> Fields);

/// <summary>Where the analytics records go. The client has no analytics transport: the default drops them.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);
}

/// <summary>Drops every record: nothing leaves the client.</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public static readonly NullAnalyticsSink Instance = new();

    public void Write(AnalyticsRecord record)
    {
    }
}
