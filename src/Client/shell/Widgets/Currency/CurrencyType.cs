namespace CardClient.Shell;

/// <summary>The currencies of the game; the count of its values (7) sizes every per-currency table.</summary>
public enum CurrencyType : byte
{
    Undefined = 0,
    Trophies = 1,
    Credits = 2,
    Intel = 3,
    Supplies = 4,
    XP = 5,
    Tokens = 6,
}
