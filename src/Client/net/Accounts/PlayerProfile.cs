using CardClient.Shell;

namespace CardClient.Net;

/// <summary>The signed-in account: the JSON body of a successful account access.</summary>
public sealed partial class PlayerProfile
{
    private static readonly RunScoped<Func<int>?> localSupply = new(() => null);

    /// <summary>Sent as "sessionId" on session requests and "SessionID" on the REST operations.</summary>
    public string? sessionId;

    public string? name;

    /// <summary>The user id, used in profile paths.</summary>
    public int userId;

    /// <summary>The player's own character id.</summary>
    public int characterId;

    /// <summary>The profile details; filled by the private-details request after sign-in.</summary>
    public Details? details;

    /// <summary>Where the supply earned on the client and not yet synchronised comes from: the mission client registers its accrual.</summary>
    public static Func<int>? LocalSupplySource
    {
        get => localSupply.Value;
        set => localSupply.Value = value;
    }

    /// <summary>Supply earned on the client and not yet synchronised; 0 while nothing keeps it. Setting it holds a fixed amount.</summary>
    public static int LocalSupply
    {
        get => localSupply.Value?.Invoke() ?? 0;
        set => localSupply.Value = () => value;
    }
}
