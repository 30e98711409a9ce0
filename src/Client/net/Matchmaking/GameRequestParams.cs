using CardClient.Rules;

namespace CardClient.Net;

/// <summary>The match request: the kind of match and the challenged player (0 for none).</summary>
public sealed class GameRequestParams
{
    public VersusType gameType;
    public int opponentId;
}
