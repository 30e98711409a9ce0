/*
 * Moves a player's mission campaign between the database and a PlayerMissions object. Load gathers
 * it from the account's profile, the cards and the three mission tables; the caller changes the
 * object and hands it to Save with a second, unchanged copy, which Save uses to find changed cards
 * and dropped stages. Both work on the caller's connection, so the many statements of a Save stand
 * or fall with its transaction. A card's mission state travels as JSON text inside its game data,
 * and a stage's slots and synergy results as JSON in the outcome column.
 */
using System.Globalization;
using CardClient.LocalServer.Missions;
using CardClient.Rules;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;

namespace CardClient.LocalServer.World;

/// <summary>The mission campaign's tables: a player's stages, supply sync time and reputation, and the mission state in the cards' game data.</summary>
internal static class MissionStages
{
    /// <summary>
    /// Seven decimals keep a DateTime to its last tick, so a time survives the round trip exactly.
    /// Neither zone nor offset is stored, so times read back have an unspecified kind. Reading uses
    /// ParseExact: with another format here, times already stored would throw.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffffff";

    /// <summary>What the outcome column keeps of a stage's last run.</summary>
    private sealed class Outcome
    {
        /// <summary>
        /// The field names are the JSON keys in the outcome column, so renaming one loses what is
        /// stored under the old key. The initial values are what a stage without a stored outcome
        /// gets: three slots, two rows of five rewards and two effects.
        /// </summary>
        public SlotRecord[] Slots = { new(), new(), new() };
        public string?[][] SynergyRewards = { new string?[5], new string?[5] };
        public string?[] SynergyEffects = new string?[2];
    }

    /// <summary>A player's campaign as one request's work sees it: currencies, collection, stages, reputation, sync time.</summary>
    public static PlayerMissions Load(WorldConnection db, int userId)
    {
        // Without an account or profile the currencies and XP below fall back to 0, and loading
        // goes on.
        var profile = Accounts.Find(db, userId)?.GameProfile;
        var player = new PlayerMissions
        {
            UserId = userId,
            Supply = profile?.supply ?? 0,
            Credits = profile?.credits ?? 0,
            Tokens = profile?.tokens ?? 0,
            Xp = profile?.xp ?? 0,
        };
        foreach (var row in Cards.Page(db, userId, 0, null))
            player.Cards.Add(new OwnedCard { InstanceId = row.InstanceId, TemplateId = row.TemplateId, Rank = row.Rank, Xp = row.Xp, Availability = AvailabilityOf(row.GameData) });
        foreach (var record in db.Query("SELECT stage, state, started_at, completed_count, outcome FROM mission_stages WHERE user_id = $user", ReadStage, ("$user", userId)))
            player.Stages[record.Stage] = record;
        foreach (var (faction, region, value) in db.Query("SELECT faction, region, value FROM mission_reputation WHERE user_id = $user",
                     r => (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), ("$user", userId)))
            player.Reputation[(faction, region)] = value;
        // A missing row gives null and a NULL column gives an empty text; both mean no sync time.
        // IFNULL is needed because GetString throws on NULL.
        var sync = db.First("SELECT IFNULL(last_supply_sync, '') FROM mission_players WHERE user_id = $user", r => r.GetString(0), ("$user", userId));
        player.LastSupplySync = string.IsNullOrEmpty(sync) ? null : DateTime.ParseExact(sync, TimeFormat, CultureInfo.InvariantCulture);
        return player;
    }

    /// <summary>Writes back what the work changed: currencies, the cards' mission state and XP, new and used-up cards, stages, reputation, sync time.</summary>
    public static void Save(WorldConnection db, PlayerMissions player, PlayerMissions before, DateTimeOffset now)
    {
        // Four fields are set on an account looked up afresh, so the rest of its profile is saved
        // as that lookup returned it. With no account this step is skipped and the others still
        // run.
        if (Accounts.Find(db, player.UserId) is { } account)
        {
            account.GameProfile.supply = player.Supply;
            account.GameProfile.credits = player.Credits;
            account.GameProfile.tokens = player.Tokens;
            account.GameProfile.xp = player.Xp;
            Accounts.Save(db, account);
        }
        // The before copy must not share card objects with player: a change would then show on
        // both sides and never be written. A repeated instance id throws here.
        var was = before.Cards.ToDictionary(c => c.InstanceId);
        foreach (var card in player.Cards)
        {
            // States are compared as their JSON text, so a change inside the object counts even
            // when the reference is the same.
            var data = GameDataOf(card.Availability);
            // Writes a card when it is absent from before, or when its state or XP differs: XP
            // going from 100 to 150 is enough. Rank is not written back here.
            if (!was.TryGetValue(card.InstanceId, out var old) || GameDataOf(old.Availability) != data || old.Xp != card.Xp)
                db.Execute("UPDATE cards SET game_data = $data, xp = $xp WHERE instance_id = $id AND user_id = $user",
                    ("$data", data), ("$xp", card.Xp), ("$id", card.InstanceId), ("$user", player.UserId));
        }
        // Runs after the updates, so a card listed both as owned and as removed ends up deleted.
        foreach (var id in player.RemovedCards)
            Cards.Remove(db, player.UserId, id);
        foreach (var card in player.NewCards)
        {
            // The instance id is known only once the row is added, so the mission state needs a
            // second statement.
            var row = Cards.Add(db, player.UserId, card.TemplateId, now, card.Rank, card.Xp);
            if (card.Availability is not null)
                db.Execute("UPDATE cards SET game_data = $data WHERE instance_id = $id", ("$data", GameDataOf(card.Availability)), ("$id", row.InstanceId));
        }
        foreach (var record in player.Stages.Values)
        {
            // Every stage is written, changed or not, and the conflict clause keeps one row per
            // player and stage. A null StartedAt is stored as NULL.
            db.Execute(
                "INSERT INTO mission_stages (user_id, stage, state, started_at, completed_count, outcome) VALUES ($user, $stage, $state, $at, $count, $outcome) " +
                "ON CONFLICT (user_id, stage) DO UPDATE SET state = excluded.state, started_at = excluded.started_at, completed_count = excluded.completed_count, outcome = excluded.outcome",
                ("$user", player.UserId), ("$stage", record.Stage), ("$state", record.State),
                ("$at", record.StartedAt?.ToString(TimeFormat, CultureInfo.InvariantCulture)), ("$count", record.CompletedCount),
                ("$outcome", JsonConvert.SerializeObject(new Outcome { Slots = record.Slots, SynergyRewards = record.SynergyRewards, SynergyEffects = record.SynergyEffects })));
        }
        // Stages the work dropped need their own delete, as the upsert above can't remove rows:
        // with 1, 2 and 3 before and 1 and 3 now, stage 2 is deleted.
        foreach (var stage in before.Stages.Keys.Where(k => !player.Stages.ContainsKey(k)))
            db.Execute("DELETE FROM mission_stages WHERE user_id = $user AND stage = $stage", ("$user", player.UserId), ("$stage", stage));
        // This only inserts or overwrites. To clear a reputation, set its value to 0; taking the
        // pair out of the dictionary leaves the stored row.
        foreach (var ((faction, region), value) in player.Reputation)
            db.Execute("INSERT INTO mission_reputation (user_id, faction, region, value) VALUES ($user, $faction, $region, $value) " +
                       "ON CONFLICT (user_id, faction, region) DO UPDATE SET value = excluded.value",
                ("$user", player.UserId), ("$faction", faction), ("$region", region), ("$value", value));
        // A null sync time overwrites the stored one with NULL, which Load reads back as none.
        db.Execute("INSERT INTO mission_players (user_id, last_supply_sync) VALUES ($user, $sync) ON CONFLICT (user_id) DO UPDATE SET last_supply_sync = excluded.last_supply_sync",
            ("$user", player.UserId), ("$sync", player.LastSupplySync?.ToString(TimeFormat, CultureInfo.InvariantCulture)));
    }

    /// <summary>A card's game data with its mission state: {"availability": "&lt;the state's JSON text&gt;"}, empty for none.</summary>
    public static string GameDataOf(CardAvailability? availability) =>
        availability is null ? string.Empty
            : new Newtonsoft.Json.Linq.JObject { [CardAvailability.CARD_AVAILABILITY_KEY] = JsonMapper.Write(availability) }.ToString(Formatting.None);

    /// <summary>The mission state a card's game data holds; none when it holds none.</summary>
    internal static CardAvailability? AvailabilityOf(string gameData)
    {
        // The state is JSON held as a string inside JSON, so a value of another type, such as a
        // nested object, counts as no state.
        if (string.IsNullOrEmpty(gameData) || JsonMapper.TryParse(gameData)?[CardAvailability.CARD_AVAILABILITY_KEY] is not { Type: Newtonsoft.Json.Linq.JTokenType.String } text)
            return null;
        // A text that can't be read as a state gives null, the same as having none, so one bad
        // card doesn't stop Load.
        return JsonMapper.TryReadWithoutTypeNames<CardAvailability>((string)text!, out var availability, out _) ? availability : null;
    }

    /// <summary>
    /// Reads by position: the columns must stay in the order of the mission_stages query in Load.
    /// </summary>
    private static StageRecord ReadStage(SqliteDataReader r)
    {
        // NULL, an empty text and the JSON literal null all give the default outcome. Malformed
        // JSON throws, and Load fails with it.
        var outcome = r.IsDBNull(4) || r.GetString(4).Length == 0 ? new Outcome() : JsonConvert.DeserializeObject<Outcome>(r.GetString(4)) ?? new Outcome();
        return new StageRecord
        {
            Stage = r.GetString(0),
            State = r.GetInt32(1),
            StartedAt = r.IsDBNull(2) ? null : DateTime.ParseExact(r.GetString(2), TimeFormat, CultureInfo.InvariantCulture),
            CompletedCount = r.GetInt32(3),
            Slots = outcome.Slots,
            SynergyRewards = outcome.SynergyRewards,
            SynergyEffects = outcome.SynergyEffects,
        };
    }
}
