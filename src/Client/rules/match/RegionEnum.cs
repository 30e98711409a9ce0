namespace CardClient.Rules;

/// <summary>The board regions; a player's own region has the player's index as its value.</summary>
public enum RegionEnum : byte
{
    Player0 = 0,
    Player1 = 1,
    Control = 2,
    /// <summary>No region, or any region.</summary>
    NumRegions = 3,
}
