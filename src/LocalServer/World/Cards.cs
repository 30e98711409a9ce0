using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CardClient.LocalServer.World;

/// <summary>One card of a collection as the world keeps it.</summary>
public sealed record CardRow(int InstanceId, int UserId, int TemplateId, int Rank, int Xp, int ResourceValue, string GameData);

/// <summary>The cards of the collections.</summary>
internal static class Cards
{
    private const string Select = "SELECT instance_id, user_id, template_id, rank, xp, resource_value, game_data FROM cards ";

    public static CardRow Add(WorldConnection db, int userId, int templateId, DateTimeOffset now, int rank = 1, int xp = 0, int resourceValue = 0)
    {
        // The table's own sequence: an id is never given again, also after its card has left the world.
        db.Execute(
            "INSERT INTO cards (user_id, template_id, rank, xp, resource_value, acquired_at) VALUES ($user, $template, $rank, $xp, $value, $at)",
            ("$user", userId), ("$template", templateId), ("$rank", rank), ("$xp", xp), ("$value", resourceValue),
            ("$at", now.ToString("O", CultureInfo.InvariantCulture)));
        var id = (int)db.Long("SELECT last_insert_rowid()")!.Value;
        return new CardRow(id, userId, templateId, rank, xp, resourceValue, "");
    }

    /// <summary>The account's card of that id; none for an id it does not own.</summary>
    public static CardRow? Find(WorldConnection db, int userId, int instanceId) =>
        db.First(Select + "WHERE instance_id = $id AND user_id = $user", Read, ("$id", instanceId), ("$user", userId));

    /// <summary>The account's cards in instance-id order, from position <paramref name="skip"/> on, at most <paramref name="take"/> (none: all).</summary>
    public static List<CardRow> Page(WorldConnection db, int userId, int skip, int? take) =>
        db.Query(Select + "WHERE user_id = $user ORDER BY instance_id LIMIT $take OFFSET $skip", Read,
            ("$user", userId), ("$take", take ?? -1), ("$skip", skip));

    /// <summary>How many of the ids name cards of the account (each id counted once).</summary>
    public static int CountOwned(WorldConnection db, int userId, IReadOnlyCollection<int> ids) =>
        (int)db.Long($"SELECT count(*) FROM cards WHERE user_id = $user AND instance_id IN ({string.Join(", ", ids.Distinct().Select(i => i.ToString(CultureInfo.InvariantCulture)))})",
            ("$user", userId))!.Value;

    public static int Count(WorldConnection db, int userId) =>
        (int)db.Long("SELECT count(*) FROM cards WHERE user_id = $user", ("$user", userId))!.Value;

    public static void SetXp(WorldConnection db, int instanceId, int xp) =>
        db.Execute("UPDATE cards SET xp = $xp WHERE instance_id = $id", ("$id", instanceId), ("$xp", xp));

    public static void SetRank(WorldConnection db, int instanceId, int rank, int xp) =>
        db.Execute("UPDATE cards SET rank = $rank, xp = $xp WHERE instance_id = $id", ("$id", instanceId), ("$rank", rank), ("$xp", xp));

    public static void SetGameData(WorldConnection db, int instanceId, string gameData) =>
        db.Execute("UPDATE cards SET game_data = $data WHERE instance_id = $id", ("$id", instanceId), ("$data", gameData));

    public static bool Remove(WorldConnection db, int userId, int instanceId) =>
        db.Execute("DELETE FROM cards WHERE instance_id = $id AND user_id = $user", ("$id", instanceId), ("$user", userId)) > 0;

    private static CardRow Read(SqliteDataReader r) =>
        new(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetString(6));
}
