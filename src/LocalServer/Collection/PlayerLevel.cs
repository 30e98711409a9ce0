namespace CardClient.LocalServer.Collection;

/// <summary>The player's level from the profile's XP, and how many dropships it opens (the picker's table).</summary>
public static class PlayerLevel
{
    /// <summary>The integer part of the square root of XP / 125.</summary>
    public static int Of(int xp) => xp <= 0 ? 0 : (int)Math.Floor(Math.Sqrt(xp / 125.0));

    /// <summary>1 at level 1 or below, 2 at level 2, 4 from level 3 up: starters below that index, and custom dropships of index − 8 below it.</summary>
    public static int EnabledDropships(int xp) => Of(xp) switch
    {
        <= 1 => 1,
        2 => 2,
        _ => 4,
    };
}
