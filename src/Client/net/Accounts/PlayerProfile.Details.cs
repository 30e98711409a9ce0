namespace CardClient.Net;

public sealed partial class PlayerProfile
{
    /// <summary>
    /// The profile details: the body of the private and public account-details replies and of the details
    /// update. The readings come from the first game profile; without one each answers -1 (and
    /// <see cref="ActiveGameID"/> the empty text).
    /// </summary>
    public sealed partial class Details
    {
        public const int NONE = -1;

        public int profileId;
        public int userId;
        public string? displayName;

        /// <summary>The avatar's asset name.</summary>
        public string? avatarId;

        /// <summary>The game profiles; only the first is read.</summary>
        public List<Data>? gameProfiles;

        private Data? First => gameProfiles is { Count: > 0 } list ? list[0] : null;

        public int ActiveDeckID => First?.activeDeckId ?? NONE;
        public string ActiveGameID => First?.activeGameId ?? string.Empty;
        public int Wins => First?.wins ?? NONE;
        public int XP => First?.xp ?? NONE;
        public int HighestTrophies => First?.highestTrophies ?? NONE;
        public int MissionsCompleted => First?.missionsComplete ?? NONE;
        public int CardsCollected => First?.cardsCollected ?? NONE;
        public int MatchesPlayed => First?.matchesPlayed ?? NONE;

        /// <summary>The soft currency.</summary>
        public int Credits => First?.credits ?? NONE;

        /// <summary>The stored supply and what was earned on the client since.</summary>
        public int Supply => First is { } first ? first.supply + LocalSupply : NONE;

        public int Intel => First?.intel ?? NONE;
        public int Trophies => First?.trophies ?? NONE;

        /// <summary>The hard currency.</summary>
        public int Tokens => First?.tokens ?? NONE;

        /// <summary>The whole part of the square root of XP / 125; 0 for an XP below 0 (also when there is no game profile).</summary>
        public int PlayerLevel => XP < 0 ? 0 : (int)MathF.Sqrt(XP / 125f);

        /// <summary>The dropships usable at the level: 1 up to level 1, 2 at level 2, 4 from level 3 on.</summary>
        public int EnabledDropshipsCount => PlayerLevel switch
        {
            <= 1 => 1,
            2 => 2,
            _ => 4,
        };
    }
}
