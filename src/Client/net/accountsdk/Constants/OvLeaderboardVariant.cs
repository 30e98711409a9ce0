namespace CardClient.Net.AccountSdk;

/// <summary>The collections and time spans of the game service's leaderboards.</summary>
public static class OvLeaderboardVariant
{
    public const int COLLECTION_PUBLIC = 0;
    public const int COLLECTION_SOCIAL = 1;

    public const int TIME_SPAN_DAILY = 0;
    public const int TIME_SPAN_WEEKLY = 1;
    public const int TIME_SPAN_ALL_TIME = 2;
}
