using CardClient.Engine.Rest;
using CardClient.Engine.Web;

namespace CardClient.Net;

/// <summary>Stores the player's whole profile details (call sign and avatar among them).</summary>
[RestMethod(WebMethod.Put, "{$serverAddress}virtu2/profiles/{$userid}/private/")]
public sealed class AccountProfileDetailUpdateOp : AccountProfileUpdateOp
{
    public AccountProfileDetailUpdateOp(int userId, string json) : base(Decimal(userId), json)
    {
    }

    public AccountProfileDetailUpdateOp(string userId, string json) : base(userId, json)
    {
    }
}
