/*
 * Carries the plain values of one entry in the details' game profile list; the enclosing Details
 * class turns the first entry into its readings, so a zero here reads as 0, while a missing entry
 * reads as -1.
 */
namespace CardClient.Net;

public sealed partial class PlayerProfile
{
    public sealed partial class Details
    {
        /// <summary>One game profile of the account; members travel in this order.</summary>
        public sealed class Data
        {
            public string? gameType;
            public int profileId;

            /// <summary>The active dropship.</summary>
            public int activeDeckId;

            /// <summary>
            /// Null reads as the empty text through ActiveGameID, just as a missing game profile
            /// does.
            /// </summary>
            public string? activeGameId;
            public int profileChanged;
            public long lastSeen;
            public int credits;
            /// <summary>
            /// The stored amount alone: Details.Supply adds LocalSupply to it, so 40 here with 5
            /// earned on the client reads as 45.
            /// </summary>
            public int supply;
            public int intel;
            public int trophies;
            public string? currencyCode;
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
            /// <summary>
            /// Sets the level through the square root of xp / 125: 500 gives level 2 and 2
            /// dropships, 1125 gives level 3 and 4 dropships.
            /// </summary>
            public int xp;
        }
    }
}
