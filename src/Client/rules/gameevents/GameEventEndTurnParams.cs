namespace CardClient.Rules;

/// <summary>The end of a turn, with the hand cards discarded over the hand limit.</summary>
public partial class GameEventEndTurnParams : GameEventParams
{
    public int[]? HandCardIdsToDiscard;
}
