using System.Globalization;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// A pilot leaving its Colossar: a piece for the pilot appears where the Colossar stands once the
/// destination has made room, walks to its slot on its tile's clip, and the Colossar no longer shows it.
/// No field closes up behind it: the Colossar keeps its slot.
/// </summary>
public class DisembarkSequence : MoveSequence
{
    public DisembarkSequence(CardTransitionCCGEvent record)
        : base(record)
    {
    }

    public override void Start()
    {
        Card? pilot;
        using (CurrentMatch.Enter())
            pilot = CardUtility.Find(CCGEvent.cardId, CCGEvent.playerOwner);
        if (pilot is not null && TokenPool.Instance?.CreateToken(pilot, null) is { } piece)
        {
            piece.SetDeployed(true);
            piece.SetDocked(false);
            piece.Node.SetActive(false);
            AddTargetInfo(pilot, piece, willAnimate: true);
        }
        base.Start();
    }

    public override void ArrangeFieldComplete()
    {
        if (IsTargetArrangement && EmbarkPilot?.Token is { } pilot)
        {
            if (EmbarkColossar?.Token is { } colossar)
                pilot.SetTransform(colossar.Node);
            pilot.Node.SetActive(true);
            CompleteDisembark();
        }
        base.ArrangeFieldComplete();
    }

    public override void Cleanup()
    {
        base.Cleanup();
        // A disembark cut short before the pilot reached its slot would leave its new piece off the board.
        if (EmbarkPilot?.Token is { } pilot && !TokenView.IsNullOrDestroyed(pilot) && UI?.GameField?.ContainsToken(pilot) != true)
            TokenPool.Instance?.DestroyToken(pilot);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "DisembarkSequence - Target {0} - Slot {1}{2}",
        SequenceUtility.DebugName(Target), SlotIndex, ToVanmark ? ", To Vanmark" : string.Empty);
}
