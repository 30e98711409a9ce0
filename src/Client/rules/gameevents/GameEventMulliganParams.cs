namespace CardClient.Rules;

/// <summary>The opening swap: the hand cards to put back.</summary>
public partial class GameEventMulliganParams : GameEventParams
{
    public int[]? HandCardIdsToReplace;
}
