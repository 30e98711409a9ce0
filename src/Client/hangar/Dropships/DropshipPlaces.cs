namespace CardClient.Hangar;

/// <summary>
/// Where a dropship goes in the picker and whether the player's level lets him use it: places below
/// <see cref="FirstCustomIndex"/> are the starters (view only), the others the player's own dropships.
/// </summary>
public static class DropshipPlaces
{
    public const int FirstCustomIndex = 10;

    /// <summary>The level that unlocks the starter buttons.</summary>
    public const int StarterUnlockLevel = 2;

    /// <summary>The level that unlocks the first two custom buttons; the others stay restricted.</summary>
    public const int CustomUnlockLevel = 3;

    public static bool IsStarter(int index) => index < FirstCustomIndex;

    /// <summary>The button of its row (starter or custom) a dropship of that place takes.</summary>
    public static int ButtonOf(int index) => IsStarter(index) ? index : index - FirstCustomIndex;

    /// <summary>With <paramref name="enabledCount"/> dropships enabled by the level: starters below it, custom places from 10 while place − 8 is below it.</summary>
    public static bool IsUsable(int index, int enabledCount) =>
        IsStarter(index) ? index >= 0 && index < enabledCount : index - 8 < enabledCount;

    /// <summary>The restriction a locked button shows: the level that unlocks it, or −1 for good.</summary>
    public static int UnlockLevel(bool starter, int button) => starter ? StarterUnlockLevel : button < 2 ? CustomUnlockLevel : -1;
}
