using Microsoft.Data.Sqlite;

namespace CardClient.LocalServer.World;

/// <summary>One dropship as the world keeps it: its slots hold card instance ids, 0 where a slot is empty.</summary>
public sealed record DropshipRow(int InstanceId, int TemplateId, int Index, string GameData, int[] Slots);

/// <summary>The dropships and their slots.</summary>
internal static class Dropships
{
    public static void Add(WorldConnection db, int userId, int instanceId, int templateId, int index, IReadOnlyList<int> slots)
    {
        db.Execute("INSERT INTO dropships (user_id, instance_id, template_id, picker_index) VALUES ($user, $id, $template, $index)",
            ("$user", userId), ("$id", instanceId), ("$template", templateId), ("$index", index));
        SetSlots(db, userId, instanceId, slots);
    }

    /// <summary>The account's dropships in picker order.</summary>
    public static List<DropshipRow> All(WorldConnection db, int userId)
    {
        var slots = new Dictionary<int, SortedDictionary<int, int>>();
        foreach (var (dropship, slot, card) in db.Query("SELECT dropship_id, slot, IFNULL(card_id, 0) FROM dropship_slots WHERE user_id = $user",
                     r => (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), ("$user", userId)))
        {
            if (!slots.TryGetValue(dropship, out var of))
                slots[dropship] = of = new SortedDictionary<int, int>();
            of[slot] = card;
        }
        return db.Query("SELECT instance_id, template_id, picker_index, game_data FROM dropships WHERE user_id = $user ORDER BY picker_index, instance_id",
            r => Read(r, slots), ("$user", userId));
    }

    public static DropshipRow? Find(WorldConnection db, int userId, int instanceId) =>
        All(db, userId).FirstOrDefault(d => d.InstanceId == instanceId);

    /// <summary>Replaces the dropship's slots with the ids given, in slot order (0 leaves a slot empty).</summary>
    public static void SetSlots(WorldConnection db, int userId, int instanceId, IReadOnlyList<int> slots)
    {
        db.Execute("DELETE FROM dropship_slots WHERE user_id = $user AND dropship_id = $id", ("$user", userId), ("$id", instanceId));
        if (slots.Count == 0)
            return;
        // One statement for all the slots.
        var values = new System.Text.StringBuilder();
        var parameters = new List<(string, object?)> { ("$user", userId), ("$id", instanceId) };
        for (var slot = 0; slot < slots.Count; slot++)
        {
            values.Append(slot == 0 ? "" : ", ").Append("($user, $id, ").Append(slot).Append(", $c").Append(slot).Append(')');
            parameters.Add(("$c" + slot, slots[slot] == 0 ? null : slots[slot]));
        }
        db.Execute("INSERT INTO dropship_slots (user_id, dropship_id, slot, card_id) VALUES " + values, parameters.ToArray());
    }

    /// <summary>The card stands in a slot of one of the account's dropships.</summary>
    public static bool IsSlotted(WorldConnection db, int cardId) =>
        db.Long("SELECT count(*) FROM dropship_slots WHERE card_id = $card", ("$card", cardId)) > 0;

    private static DropshipRow Read(SqliteDataReader r, Dictionary<int, SortedDictionary<int, int>> slots)
    {
        var id = r.GetInt32(0);
        var of = slots.GetValueOrDefault(id);
        var array = new int[of is null || of.Count == 0 ? 0 : of.Keys.Max() + 1];
        if (of is not null)
        {
            foreach (var (slot, card) in of)
                array[slot] = card;
        }
        return new DropshipRow(id, r.GetInt32(1), r.GetInt32(2), r.GetString(3), array);
    }
}
