namespace CardClient.Rules;

/// <summary>A discard of hand cards.</summary>
public partial class GameEventDiscardParams : GameEventParams
{
    public int[]? HandCardIdsToDiscard;
}
