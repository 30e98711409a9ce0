/*
 * Reports the hand cards that a trait effect discarded, and whose hand they left. Type() is fixed,
 * so no kind is stored. The entries of cardsInfo are payload: their own Type() is the base's
 * NumTypes.
 */
namespace CardClient.Rules;

/// <summary>Hand cards discarded by a trait effect.</summary>
public partial class DiscardEffectCCGEvent : CCGEventData
{
    /// <summary>Whose hand.</summary>
    public sbyte playerIndex;

    /// <summary>The discarded cards.</summary>
    public MulliganDrawCCGEventCardData[]? cardsInfo;

    public int effectId;
    public int traitId;

    public DiscardEffectCCGEvent()
    {
    }

    public DiscardEffectCCGEvent(sbyte playerIndex, MulliganDrawCCGEventCardData[]? cardsInfo, int effectId, int traitId)
    {
        this.playerIndex = playerIndex;
        this.cardsInfo = cardsInfo;
        this.effectId = effectId;
        this.traitId = traitId;
    }

    public override CCGEventType Type() => CCGEventType.CardDiscard;
}
