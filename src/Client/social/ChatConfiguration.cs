namespace CardClient.Social;

/// <summary>How to sign in to chat; the connection uses only the user id, the password and the domain.</summary>
public sealed class ChatConfiguration
{
    public string UserId = string.Empty;
    public string Password = string.Empty;
    public string Domain = string.Empty;
    public bool AnonymousLogin;
    public bool AutoPresence = true;
    public bool AutoRoster = true;
    public bool OldStyleSsl;
}

/// <summary>One outgoing message; the manager reuses a single one for every send.</summary>
public sealed class ChatMessage
{
    public string Subject = string.Empty;
    public string Body = string.Empty;
    public string Thread = string.Empty;

    /// <summary>Extra attributes of the message element, by name.</summary>
    public Dictionary<string, string> Attributes = new();
}

/// <summary>The account's chat sign-in, from whoever holds the session.</summary>
public readonly record struct ChatCredentials(string UserId, string SessionId);
