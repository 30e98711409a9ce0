/*
 * Stores an account's dropships and, one row per slot, the cards they hold. An empty slot is NULL
 * in the table and 0 in memory, so reads turn NULL into 0 and writes turn 0 into NULL. All and
 * Find load the slot rows first and hand them to Read, which builds the array. SetSlots may change
 * how many slots there are, while UpdateSlots keeps the number and writes only the differences.
 */
using Microsoft.Data.Sqlite;

namespace CardClient.LocalServer.World;

/// <summary>One dropship as the world keeps it: its slots hold card instance ids, 0 where a slot is empty.</summary>
public sealed record DropshipRow(int InstanceId, int TemplateId, int Index, string GameData, int[] Slots);

/// <summary>The dropships and their slots.</summary>
internal static class Dropships
{
    /// <summary>
    /// The caller chooses the instance id, and lookups pair it with the user id. The game data is
    /// left to the column's default, which Read needs to be non-null text.
    /// </summary>
    public static void Add(WorldConnection db, int userId, int instanceId, int templateId, int index, IReadOnlyList<int> slots)
    {
        db.Execute("INSERT INTO dropships (user_id, instance_id, template_id, picker_index) VALUES ($user, $id, $template, $index)",
            ("$user", userId), ("$id", instanceId), ("$template", templateId), ("$index", index));
        SetSlots(db, userId, instanceId, slots);
    }

    /// <summary>The account's dropships in picker order.</summary>
    public static List<DropshipRow> All(WorldConnection db, int userId)
    {
        // One query fetches the slots of all the account's dropships, grouped here by dropship id,
        // which spares a query for each dropship.
        var slots = new Dictionary<int, SortedDictionary<int, int>>();
        foreach (var (dropship, slot, card) in db.Query("SELECT dropship_id, slot, IFNULL(card_id, 0) FROM dropship_slots WHERE user_id = $user",
                     r => (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), ("$user", userId)))
        {
            if (!slots.TryGetValue(dropship, out var of))
                slots[dropship] = of = new SortedDictionary<int, int>();
            of[slot] = card;
        }
        // The instance id settles the order of dropships that share a picker place.
        return db.Query("SELECT instance_id, template_id, picker_index, game_data FROM dropships WHERE user_id = $user ORDER BY picker_index, instance_id",
            r => Read(r, slots), ("$user", userId));
    }

    public static DropshipRow? Find(WorldConnection db, int userId, int instanceId)
    {
        var slots = new SortedDictionary<int, int>();
        foreach (var (slot, card) in db.Query("SELECT slot, IFNULL(card_id, 0) FROM dropship_slots WHERE user_id = $user AND dropship_id = $id",
                     r => (r.GetInt32(0), r.GetInt32(1)), ("$user", userId), ("$id", instanceId)))
            slots[slot] = card;
        // Wrapped as a one-entry map so that Read serves both this lookup and All.
        var of = new Dictionary<int, SortedDictionary<int, int>> { [instanceId] = slots };
        return db.First("SELECT instance_id, template_id, picker_index, game_data FROM dropships WHERE user_id = $user AND instance_id = $id",
            r => Read(r, of), ("$user", userId), ("$id", instanceId));
    }

    /// <summary>Replaces the dropship's slots with the ids given, in slot order (0 leaves a slot empty).</summary>
    public static void SetSlots(WorldConnection db, int userId, int instanceId, IReadOnlyList<int> slots)
    {
        // Deleting first lets the number of slots shrink: three ids given to a dropship of five
        // leave three rows.
        db.Execute("DELETE FROM dropship_slots WHERE user_id = $user AND dropship_id = $id", ("$user", userId), ("$id", instanceId));
        // An INSERT with no value rows is not valid SQL, so an empty list ends here, with the old
        // slots already gone.
        if (slots.Count == 0)
            return;
        // One statement for all the slots.
        var values = new System.Text.StringBuilder();
        var parameters = new List<(string, object?)> { ("$user", userId), ("$id", instanceId) };
        for (var slot = 0; slot < slots.Count; slot++)
        {
            // For the ids 7 and 0 this builds "($user, $id, 0, $c0), ($user, $id, 1, $c1)", with
            // $c0 as 7 and $c1 as NULL. Only the loop counter enters the text; card ids travel as
            // parameters.
            values.Append(slot == 0 ? "" : ", ").Append("($user, $id, ").Append(slot).Append(", $c").Append(slot).Append(')');
            parameters.Add(("$c" + slot, slots[slot] == 0 ? null : slots[slot]));
        }
        db.Execute("INSERT INTO dropship_slots (user_id, dropship_id, slot, card_id) VALUES " + values, parameters.ToArray());
    }

    /// <summary>
    /// Writes the slots whose card differs from what they hold, in one statement; false, and nothing
    /// written, when the account has no such dropship of its own (one of picker place <paramref name="fromIndex"/> or more) with that many slots.
    /// </summary>
    public static bool UpdateSlots(WorldConnection db, int userId, int instanceId, int fromIndex, IReadOnlyList<int> slots)
    {
        var current = db.Query(
            "SELECT s.slot, IFNULL(s.card_id, 0) FROM dropship_slots s JOIN dropships d ON d.user_id = s.user_id AND d.instance_id = s.dropship_id " +
            "WHERE s.user_id = $user AND s.dropship_id = $id AND d.picker_index >= $from ORDER BY s.slot",
            r => (Slot: r.GetInt32(0), Card: r.GetInt32(1)), ("$user", userId), ("$id", instanceId), ("$from", fromIndex));
        // Stored slots must run 0, 1, 2 and so on without a gap, because the code below uses a
        // list position as the slot number. Stored slots 0, 1 and 3 are refused for three ids, as
        // 3 stands at position 2.
        if (current.Count != slots.Count || current.Where((c, i) => c.Slot != i).Any())
            return false;
        var changed = Enumerable.Range(0, slots.Count).Where(i => current[i].Card != slots[i]).ToArray();
        if (changed.Length == 0)
            return true;
        // With 7, 0, 9 stored and 7, 5, 0 given, slots 1 and 2 change: the text becomes "WHEN 1
        // THEN $c1 WHEN 2 THEN $c2", with 5 and NULL as values.
        var cases = new System.Text.StringBuilder();
        var parameters = new List<(string, object?)> { ("$user", userId), ("$id", instanceId) };
        foreach (var slot in changed)
        {
            cases.Append(" WHEN ").Append(slot).Append(" THEN $c").Append(slot);
            parameters.Add(("$c" + slot, slots[slot] == 0 ? null : slots[slot]));
        }
        // The IN list is needed: a slot matched by no WHEN would get NULL from the CASE and lose
        // its card.
        db.Execute("UPDATE dropship_slots SET card_id = CASE slot" + cases + " END WHERE user_id = $user AND dropship_id = $id AND slot IN (" +
            string.Join(", ", changed) + ")", parameters.ToArray());
        return true;
    }

    /// <summary>The card stands in a slot of one of the account's dropships.</summary>
    public static bool IsSlotted(WorldConnection db, int cardId) =>
        db.Long("SELECT count(*) FROM dropship_slots WHERE card_id = $card", ("$card", cardId)) > 0;

    private static DropshipRow Read(SqliteDataReader r, Dictionary<int, SortedDictionary<int, int>> slots)
    {
        var id = r.GetInt32(0);
        var of = slots.GetValueOrDefault(id);
        // The length is the highest slot plus one, so slots 0 and 2 holding 7 and 9 give 7, 0, 9.
        // Without slot rows it is 0, since Max throws on an empty sequence.
        var array = new int[of is null || of.Count == 0 ? 0 : of.Keys.Max() + 1];
        if (of is not null)
        {
            foreach (var (slot, card) in of)
                array[slot] = card;
        }
        return new DropshipRow(id, r.GetInt32(1), r.GetInt32(2), r.GetString(3), array);
    }
}
