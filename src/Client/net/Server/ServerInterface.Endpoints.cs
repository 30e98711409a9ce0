/*
 * Describes the server's endpoints as data: each row holds a path, three flags and, for some, one
 * more string. A row is found by position alone, channel first and request kind second, so
 * inserting or moving one shifts the kinds of those after it. The second and third channels hold
 * one row each, which leaves 0 as their only valid kind.
 */
namespace CardClient.Net;

public partial class ServerInterface
{
    /// <summary>
    /// The first flag is G or P, so one path can fill two rows: "session/dropship/" is kind 5 with
    /// G and kind 6 with P.
    /// </summary>
    private const bool G = true;
    private const bool P = false;
    /// <summary>
    /// The second and third flags are negated for false, as in !S; all three are plain bools, so
    /// swapped ones still compile.
    /// </summary>
    private const bool S = true;
    private const bool A = true;

    /// <summary>The endpoint table, per channel, indexed by request kind.</summary>
    private static ApiConfigInfo[][] BuildEndpointTable() => new[]
    {
        new ApiConfigInfo[]
        {
            new("init/", G, !S, !A),
            new("session/info", G, S, !A),
            new("session/bundles/", G, S, A),
            new("session/rulesets/", G, S, A),
            new("session/inventory/", G, S, A),
            new("session/dropship/", G, S, A),
            new("session/dropship/", P, S, A),
            new("session/leaderboard/", G, S, A),
            new("gameserver/", G, S, A),
            new("gameserver/event/", G, S, A),
            new("gameserver/event/", P, S, A),
            new("virtu/accts/", P, !S, A),
            new("virtu/token/guest", P, !S, A),
            new("session/upgrade/", P, S, A),
            new("virtu2/profiles/{0}/{1}/", G, S, !A, "private"),
            new("virtu2/profiles/{2}/{1}/", G, S, !A, "public"),
            new("session/booster/", G, S, !A),
            new("session/booster/", P, S, A),
            new("session/dropships/", G, S, A),
            new("virtu2/inventories/{0}?size=10000", G, S, !A),
            new("session/consume/{2}?{1}", P, S, !A, "retireFor=CREDITS&instanceType=Card&game=QZCCG"),
            new("session/consume/{2}?retireFor=XP&instanceType=Card&game=QZCCG&targetId={3}", P, S, !A),
            new("session/consume/{2}?instanceType=CardXPBoost&game=QZCCG&targetId={3}&targetTypeId=Card", P, S, !A),
        },
        new ApiConfigInfo[] { new("session/polling/", G, S, !A) },
        new ApiConfigInfo[] { new("gameserver/polling/", G, S, A) },
    };

    /// <summary>The profile-server base serves the two account-details kinds, whatever the channel.</summary>
    private static bool UsesProfileServer(int kind) => kind is (int)Request.AcctDetails or (int)Request.PublicAcctDetails;
}
