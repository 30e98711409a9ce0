namespace CardClient.Engine.Xmpp;

/// <summary>
/// An XMPP address: local@domain/resource, where only the domain is required. Comparison of local part
/// and domain ignores letter case, which is how servers fold them; the resource is compared exactly.
/// </summary>
public sealed class Jid : IEquatable<Jid>
{
    private Jid(string local, string domain, string resource)
    {
        Local = local;
        Domain = domain;
        Resource = resource;
    }

    public string Local { get; }
    public string Domain { get; }
    public string Resource { get; }

    public string Bare => Local.Length == 0 ? Domain : Local + "@" + Domain;
    public string Full => Resource.Length == 0 ? Bare : Bare + "/" + Resource;
    public bool IsBare => Resource.Length == 0;

    public Jid BareJid => IsBare ? this : new Jid(Local, Domain, string.Empty);

    public Jid WithResource(string resource) => new(Local, Domain, resource ?? string.Empty);

    /// <summary>Splits the text; null when it is empty or has no domain.</summary>
    public static Jid? TryParse(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        var slash = text.IndexOf('/');
        var resource = slash >= 0 ? text[(slash + 1)..] : string.Empty;
        var head = slash >= 0 ? text[..slash] : text;
        var at = head.IndexOf('@');
        var local = at >= 0 ? head[..at] : string.Empty;
        var domain = at >= 0 ? head[(at + 1)..] : head;
        if (domain.Length == 0 || (at >= 0 && local.Length == 0) || (slash >= 0 && resource.Length == 0))
            return null;
        return new Jid(local, domain, resource);
    }

    public static Jid Parse(string text) =>
        TryParse(text) ?? throw new FormatException($"Not an XMPP address: '{text}'.");

    /// <summary>True when both name the same account or room, whatever their resources.</summary>
    public bool BareEquals(Jid? other) =>
        other is not null
        && string.Equals(Local, other.Local, StringComparison.OrdinalIgnoreCase)
        && string.Equals(Domain, other.Domain, StringComparison.OrdinalIgnoreCase);

    public bool Equals(Jid? other) => BareEquals(other) && string.Equals(Resource, other!.Resource, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is Jid other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(
        StringComparer.OrdinalIgnoreCase.GetHashCode(Local),
        StringComparer.OrdinalIgnoreCase.GetHashCode(Domain),
        Resource);

    public override string ToString() => Full;
}
