namespace CardClient.LocalServer.State;

/// <summary>
/// A player known to the server, as the world held it when it was read: change it through
/// <see cref="GameServerState.Change(ServerAccount, Action{ServerAccount})"/>, which writes it back. For the
/// publisher's service <see cref="AuthId"/> is the member number.
/// </summary>
public sealed class ServerAccount
{
    public required int UserId { get; init; }
    public string? AuthId { get; init; }
    public string? Email { get; init; }

    /// <summary>The account-access secret, as a digest; none for an account that takes none.</summary>
    public PasswordDigest? Password { get; set; }

    public string? DeviceId { get; init; }
    public string Name { get; set; } = "";
    public int CharacterId { get; init; }

    /// <summary>The call sign of the profile details; empty until the player picks one.</summary>
    public string DisplayName { get; set; } = "";

    public string AvatarId { get; set; } = "";

    /// <summary>The one game profile the profile service answers for the account: active dropship, currencies, counts.</summary>
    public GameProfileRow GameProfile { get; set; } = new();

    /// <summary>The secret sent at account access matches: with none kept, only an absent one does.</summary>
    public bool HasPassword(string? candidate) => Password is null ? string.IsNullOrEmpty(candidate) : Password.Matches(candidate);
}
