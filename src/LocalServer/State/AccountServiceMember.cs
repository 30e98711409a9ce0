namespace CardClient.LocalServer.State;

/// <summary>A member of the stand-in account service, as the world held it: a guest (by device) or an e-mail member.</summary>
public sealed class AccountServiceMember
{
    public required long Ovsn { get; init; }
    public required string OvToken { get; init; }

    /// <summary><c>4</c> for an e-mail member, <c>9999</c> for a guest.</summary>
    public required int MemType { get; init; }

    public string? Email { get; init; }

    /// <summary>The e-mail member's password, as a digest only.</summary>
    public PasswordDigest? Password { get; init; }

    public string? DeviceUuid { get; init; }

    public bool HasPassword(string? candidate) => Password?.Matches(candidate) == true;
}
