namespace CardClient.Rules;

/// <summary>The swapped cards and the deck positions the server put them back at.</summary>
public class InitialSwapEventResult : GameEventResult
{
    public int[]? CardIdsRemovedFromHand;
    public int[]? DeckReplacementIndices;

    public override GameEventResult? GetResultData() => this;
}
