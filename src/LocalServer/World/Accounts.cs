/*
 * Keeps each account as two rows, one in accounts and one in game_profiles, tied by user_id and
 * read together as one ServerAccount. Add writes both rows and reads the result back; the finders
 * share one joined select and one row reader, differing only in their condition. Save writes the
 * changeable columns of both rows from the object it is given. All of it runs on the caller's
 * connection.
 */
using System.Globalization;
using CardClient.LocalServer.State;
using Microsoft.Data.Sqlite;

namespace CardClient.LocalServer.World;

/// <summary>The accounts and their game-profile rows.</summary>
internal static class Accounts
{
    /// <summary>The first user id is one past it.</summary>
    private const int UserIdsAfter = 1000;

    /// <summary>
    /// Read picks these columns by position, so a column added, dropped or moved here must be
    /// matched there. The join is an inner one: an account without a profile row is not found at
    /// all. The closing space matters, since the finders append their WHERE directly.
    /// </summary>
    private const string Select =
        "SELECT a.user_id, a.auth_id, a.email, a.password_salt, a.password_hash, a.device_id, a.name, a.character_id, a.display_name, a.avatar_id, " +
        "p.active_deck_id, p.active_game_id, p.profile_changed, p.last_seen, p.credits, p.supply, p.intel, p.trophies, p.currency_code, p.currency, " +
        "p.tokens, p.rating, p.deviation, p.volatility, p.wins, p.highest_trophies, p.missions_complete, p.cards_collected, p.matches_played, p.xp " +
        "FROM accounts a JOIN game_profiles p ON p.user_id = a.user_id ";

    public static ServerAccount Add(WorldConnection db, string? authId, string? email, PasswordDigest? password, string? name, string? deviceId, DateTimeOffset now)
    {
        // With no accounts the maximum is NULL, so the first id is 1000 + 1 = 1001; with 1007 as
        // the highest, the next is 1008. The aggregate gives one row even on an empty table, so
        // the value is there to unwrap.
        var id = (int)db.Long("SELECT IFNULL(MAX(user_id), $first) + 1 FROM accounts", ("$first", UserIdsAfter))!.Value;
        // The character id is the user id itself. The profile row names only its user, leaving its
        // other columns to the table's defaults. A null name becomes, for id 1001, "Pilot1001",
        // while an empty one is stored as it is.
        db.Execute(
            "INSERT INTO accounts (user_id, auth_id, email, password_salt, password_hash, device_id, name, character_id, created_at) " +
            "VALUES ($id, $auth, $email, $salt, $hash, $device, $name, $id, $at);" +
            "INSERT INTO game_profiles (user_id) VALUES ($id);",
            ("$id", id), ("$auth", authId), ("$email", email), ("$salt", password?.Salt), ("$hash", password?.Hash),
            ("$device", deviceId), ("$name", name ?? "Pilot" + id.ToString(CultureInfo.InvariantCulture)),
            ("$at", now.ToString("O", CultureInfo.InvariantCulture)));
        // Reading back brings in the column defaults that the insert did not name, such as the
        // display name and the profile counts.
        return Find(db, id)!;
    }

    public static ServerAccount? Find(WorldConnection db, int userId) =>
        db.First(Select + "WHERE a.user_id = $id", Read, ("$id", userId));

    /// <summary>
    /// Should several accounts share the value, the lowest user id wins, so repeated lookups give
    /// the same account.
    /// </summary>
    public static ServerAccount? FindByAuthId(WorldConnection db, string authId) =>
        db.First(Select + "WHERE a.auth_id = $auth ORDER BY a.user_id LIMIT 1", Read, ("$auth", authId));

    public static ServerAccount? FindByEmail(WorldConnection db, string email) =>
        db.First(Select + "WHERE a.email = $email ORDER BY a.user_id LIMIT 1", Read, ("$email", email));

    /// <summary>
    /// Only an account with neither member number nor email counts as a guest; one that has either
    /// is passed over even when its device id matches.
    /// </summary>
    public static ServerAccount? FindGuest(WorldConnection db, string deviceId) =>
        db.First(Select + "WHERE a.device_id = $device AND a.auth_id IS NULL AND a.email IS NULL ORDER BY a.user_id LIMIT 1", Read, ("$device", deviceId));

    /// <summary>Writes back what a caller may change of an account: names, picture, secret and game profile.</summary>
    public static void Save(WorldConnection db, ServerAccount a)
    {
        // The profile is written whole, with the values the object holds. Currencies changes some
        // of the same columns in place, so an account read before a Spend and saved after it would
        // put the old amount back.
        var p = a.GameProfile;
        db.Execute(
            "UPDATE accounts SET name = $name, display_name = $display, avatar_id = $avatar, password_salt = $salt, password_hash = $hash WHERE user_id = $id;" +
            "UPDATE game_profiles SET active_deck_id = $deck, active_game_id = $game, profile_changed = $changed, last_seen = $seen, credits = $credits, " +
            "supply = $supply, intel = $intel, trophies = $trophies, currency_code = $code, currency = $currency, tokens = $tokens, rating = $rating, " +
            "deviation = $deviation, volatility = $volatility, wins = $wins, highest_trophies = $highest, missions_complete = $missions, " +
            "cards_collected = $collected, matches_played = $played, xp = $xp WHERE user_id = $id;",
            ("$id", a.UserId), ("$name", a.Name), ("$display", a.DisplayName), ("$avatar", a.AvatarId),
            ("$salt", a.Password?.Salt), ("$hash", a.Password?.Hash),
            ("$deck", p.activeDeckId), ("$game", p.activeGameId), ("$changed", p.profileChanged), ("$seen", p.lastSeen),
            ("$credits", p.credits), ("$supply", p.supply), ("$intel", p.intel), ("$trophies", p.trophies),
            ("$code", p.currencyCode), ("$currency", p.currency), ("$tokens", p.tokens), ("$rating", p.rating),
            ("$deviation", p.deviation), ("$volatility", p.volatility), ("$wins", p.wins), ("$highest", p.highestTrophies),
            ("$missions", p.missionsComplete), ("$collected", p.cardsCollected), ("$played", p.matchesPlayed), ("$xp", p.xp));
    }

    /// <summary>
    /// Only positions 1 to 5 may be NULL; the typed getters throw on a NULL in the others. Position
    /// 0 serves twice, as user id and profile id.
    /// </summary>
    private static ServerAccount Read(SqliteDataReader r) => new()
    {
        UserId = r.GetInt32(0),
        AuthId = r.IsDBNull(1) ? null : r.GetString(1),
        Email = r.IsDBNull(2) ? null : r.GetString(2),
        Password = PasswordDigest.FromStored(r.IsDBNull(3) ? null : (byte[])r[3], r.IsDBNull(4) ? null : (byte[])r[4]),
        DeviceId = r.IsDBNull(5) ? null : r.GetString(5),
        Name = r.GetString(6),
        CharacterId = r.GetInt32(7),
        DisplayName = r.GetString(8),
        AvatarId = r.GetString(9),
        GameProfile = new GameProfileRow
        {
            profileId = r.GetInt32(0),
            activeDeckId = r.GetInt32(10),
            activeGameId = r.GetString(11),
            profileChanged = r.GetInt32(12),
            lastSeen = r.GetInt64(13),
            credits = r.GetInt32(14),
            supply = r.GetInt32(15),
            intel = r.GetInt32(16),
            trophies = r.GetInt32(17),
            currencyCode = r.GetString(18),
            currency = r.GetInt32(19),
            tokens = r.GetInt32(20),
            rating = r.GetFloat(21),
            deviation = r.GetFloat(22),
            volatility = r.GetFloat(23),
            wins = r.GetInt32(24),
            highestTrophies = r.GetInt32(25),
            missionsComplete = r.GetInt32(26),
            cardsCollected = r.GetInt32(27),
            matchesPlayed = r.GetInt32(28),
            xp = r.GetInt32(29),
        },
    };
}
