namespace CardClient.Social;

/// <summary>A chat address: the whole address, without its resource, its local part, its domain, its resource.</summary>
public interface IChatJID
{
    string Full { get; }
    string Bare { get; }
    string Username { get; }
    string Server { get; }
    string Resource { get; }
}

public interface IChatStanza
{
    IChatJID From { get; }
    IChatJID To { get; }
    string Id { get; }
}

public interface IChatXml
{
    /// <summary>The text of an attribute of the stanza element; empty when it has none.</summary>
    string GetAttribute(string name);
}

public interface IChatMessage : IChatStanza, IChatXml
{
    /// <summary>Empty when the message has no body.</summary>
    string Body { get; }
    string Subject { get; }
    string Thread { get; }
    ChatMessageType Subtype { get; }

    /// <summary>When the message was sent (its delay stamp) or else received, in UTC.</summary>
    DateTime Time { get; }
}

public interface IChatPresence : IChatStanza, IChatXml
{
    ChatPresenceType Type { get; }
    string Status { get; }
    int Priority { get; }

    /// <summary>The nickname the sender publishes with its presence; empty when none.</summary>
    string Nick { get; }
}

public interface IChatRosterItem
{
    IChatJID Jid { get; }
    string Name { get; }
    ChatSubscriptionType Subscription { get; }
    ChatAskType Ask { get; }
}

/// <summary>The logged messages of one channel, oldest first.</summary>
public interface IChatHistory : IEnumerable<IChatMessage>
{
    int Count { get; }
    void SetMaxHistory(int n);
    void Log(IChatMessage message);
    bool Contains(IChatMessage message);
    void Clear();
}
