namespace CardClient.Net;

/// <summary>The support-desk SDK, a platform facility this client does not have.</summary>
public interface ISupportDeskSdk
{
    /// <summary>The configuration key under which the SDK finds the node that receives its callbacks.</summary>
    string CallbackNodeKey { get; }

    void Install(string apiKey, string domainName, string appId, IReadOnlyDictionary<string, object> config);

    void UpdateMetaData(IReadOnlyDictionary<string, object> metaData);

    void ShowConversation(IReadOnlyDictionary<string, object> config);

    void ShowFAQs(IReadOnlyDictionary<string, object> config);
}

/// <summary>Does nothing: no support-desk SDK ships with the client, so no screen opens.</summary>
public sealed class NullSupportDeskSdk : ISupportDeskSdk
{
    public static readonly NullSupportDeskSdk Instance = new();

    public string CallbackNodeKey => "gameObject";

    public void Install(string apiKey, string domainName, string appId, IReadOnlyDictionary<string, object> config)
    {
    }

    public void UpdateMetaData(IReadOnlyDictionary<string, object> metaData)
    {
    }

    public void ShowConversation(IReadOnlyDictionary<string, object> config)
    {
    }

    public void ShowFAQs(IReadOnlyDictionary<string, object> config)
    {
    }
}
