namespace CardClient.Rules;

/// <summary>The hand cards a discard removed.</summary>
public class DiscardEventResult : GameEventResult
{
    public int[]? CardIdsRemovedFromHand;

    public override GameEventResult? GetResultData() => this;
}
