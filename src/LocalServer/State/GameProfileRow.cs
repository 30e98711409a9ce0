namespace CardClient.LocalServer.State;

/// <summary>An account's game profile, in the wire form of the profile service (members in this order).</summary>
public sealed class GameProfileRow
{
    public string gameType = "QZCCG";
    public int profileId;
    public int activeDeckId;
    public string activeGameId = "";
    public int profileChanged;
    public long lastSeen;
    public int credits;
    public int supply;
    public int intel;
    public int trophies;
    public string currencyCode = "USD";
    public int currency;
    public int tokens;
    public float rating;
    public float deviation;
    public float volatility;
    public int wins;
    public int highestTrophies;
    public int missionsComplete;
    public int cardsCollected;
    public int matchesPlayed;
    public int xp;
}
