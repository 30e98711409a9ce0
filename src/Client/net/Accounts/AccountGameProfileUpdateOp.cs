using CardClient.Engine.Rest;
using CardClient.Engine.Web;

namespace CardClient.Net;

/// <summary>Stores the player's first game profile (the hangar sends it with a new active dropship).</summary>
[RestMethod(WebMethod.Put, "{$serverAddress}virtu2/profiles/{$userid}/private/game")]
public sealed class AccountGameProfileUpdateOp : AccountProfileUpdateOp
{
    public AccountGameProfileUpdateOp(int userId, string json) : base(Decimal(userId), json)
    {
    }

    public AccountGameProfileUpdateOp(string userId, string json) : base(userId, json)
    {
    }
}
