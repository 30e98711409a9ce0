using System.Globalization;

namespace CardClient.LocalServer.World;

/// <summary>The unopened booster packs.</summary>
internal static class BoosterPacks
{
    public static int Add(WorldConnection db, int userId, int seed, string source, DateTimeOffset now, int templateId = 1)
    {
        db.Execute("INSERT INTO booster_packs (user_id, template_id, seed, source, acquired_at) VALUES ($user, $template, $seed, $source, $at)",
            ("$user", userId), ("$template", templateId), ("$seed", seed), ("$source", source), ("$at", now.ToString("O", CultureInfo.InvariantCulture)));
        return (int)db.Long("SELECT last_insert_rowid()")!.Value;
    }

    /// <summary>The account's pack ids, oldest first.</summary>
    public static List<int> Ids(WorldConnection db, int userId) =>
        db.Query("SELECT instance_id FROM booster_packs WHERE user_id = $user ORDER BY instance_id", r => r.GetInt32(0), ("$user", userId));

    /// <summary>Takes the account's pack of that id out of the world; its seed, or none when the account holds no such pack.</summary>
    public static int? Take(WorldConnection db, int userId, int instanceId)
    {
        var seed = db.Long("SELECT seed FROM booster_packs WHERE instance_id = $id AND user_id = $user", ("$id", instanceId), ("$user", userId));
        if (seed is null)
            return null;
        db.Execute("DELETE FROM booster_packs WHERE instance_id = $id", ("$id", instanceId));
        return (int)seed.Value;
    }
}
