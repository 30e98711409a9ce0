namespace CardClient.Rules;

/// <summary>The kinds of match: the match request carries one and the match records it; rewards are
/// generated for ranked matches only.</summary>
public enum VersusType : byte
{
    PVP_RANKED = 0,
    PVE = 1,
    Spectator = 2,
    PVP_CASUAL = 3,
}
