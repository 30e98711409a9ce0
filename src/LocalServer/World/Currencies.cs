using CardClient.Rules;

namespace CardClient.LocalServer.World;

/// <summary>The currencies and counts of the game-profile row, changed in place by the statement (never read, added and written back).</summary>
internal static class Currencies
{
    /// <summary>Adds an amount of a resource to the profile; resources the profile keeps no count of are left.</summary>
    public static void Grant(WorldConnection db, int userId, ResourceCardTemplate.ResourceType type, int amount)
    {
        var column = type switch
        {
            ResourceCardTemplate.ResourceType.Credit => "credits",
            ResourceCardTemplate.ResourceType.Supply => "supply",
            ResourceCardTemplate.ResourceType.Token => "tokens",
            ResourceCardTemplate.ResourceType.Intel => "intel",
            _ => null,
        };
        if (column is not null)
            Add(db, userId, column, amount);
    }

    /// <summary>Adds to one of the row's counts; <paramref name="column"/> is a name of this code, never of a request.</summary>
    public static void Add(WorldConnection db, int userId, string column, int amount) =>
        db.Execute($"UPDATE game_profiles SET {column} = {column} + $amount WHERE user_id = $user", ("$user", userId), ("$amount", amount));

    /// <summary>Takes an amount off a count when the count holds it; false, and nothing taken, when it does not.</summary>
    public static bool Spend(WorldConnection db, int userId, string column, int amount) =>
        db.Execute($"UPDATE game_profiles SET {column} = {column} - $amount WHERE user_id = $user AND {column} >= $amount",
            ("$user", userId), ("$amount", amount)) > 0;

    public static void CountCollected(WorldConnection db, int userId) =>
        db.Execute("UPDATE game_profiles SET cards_collected = (SELECT count(*) FROM cards WHERE user_id = $user) WHERE user_id = $user", ("$user", userId));
}
