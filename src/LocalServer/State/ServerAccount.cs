using CardClient.Rules;

namespace CardClient.LocalServer.State;

/// <summary>A player known to the server. For the publisher's service <see cref="AuthId"/> is the member number.</summary>
public sealed class ServerAccount
{
    public required int UserId { get; init; }
    public string? AuthId { get; init; }
    public string? Email { get; init; }
    public string? Password { get; set; }
    public string? DeviceId { get; init; }
    public string Name { get; set; } = "";
    public int CharacterId { get; init; }

    /// <summary>The call sign of the profile details; empty until the player picks one.</summary>
    public string DisplayName { get; set; } = "";

    public string AvatarId { get; set; } = "";

    /// <summary>The one game profile the profile service answers for the account.</summary>
    public GameProfileRow GameProfile { get; set; } = new();

    /// <summary>The account's cards the server has ranked up, by instance id: their rank outlives the match they were played in.</summary>
    public Dictionary<int, Card> UpgradedCards { get; } = new();
}
