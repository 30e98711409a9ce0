using System.Numerics;
using CardClient.Board;
using CardClient.Events;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// Base of the sequences that show a card changing place: a move, an embark or a disembark, a card played
/// from the hand. It finds the cards of its transition record and their pieces, the field the piece
/// leaves and the one it goes to, and puts the piece into its slot. It holds the queue behind it (so the
/// turn timer stands still) but not the game; every step ends in a callback that starts the next.
/// </summary>
public abstract class BaseMovementSequence : Sequence
{
    protected BaseMovementSequence(CardTransitionCCGEvent record) => CCGEvent = record;

    /// <summary>The record shown.</summary>
    public CardTransitionCCGEvent CCGEvent { get; }

    /// <summary>The card that moves or is played.</summary>
    public SequenceTarget? Target { get; protected set; }

    /// <summary>For an embark or a disembark: the other card of the pair.</summary>
    public SequenceTarget? DeployTarget { get; protected set; }

    /// <summary>Of the pair, the pilot.</summary>
    public SequenceTarget? EmbarkPilot { get; protected set; }

    /// <summary>Of the pair, the Colossar.</summary>
    public SequenceTarget? EmbarkColossar { get; protected set; }

    /// <summary>The card's owner is the player of the screen's local hand.</summary>
    public bool IsLocal { get; protected set; }

    /// <summary>The piece already stands in its slot (the summons of a mass summon).</summary>
    public bool IsPreArranged { get; protected set; }

    /// <summary>The field that held the piece when the sequence started.</summary>
    public PlayerField? DepartingField { get; protected set; }

    /// <summary>The field of the destination region; none for the Vanmark row.</summary>
    public PlayerField? TargetField { get; protected set; }

    /// <summary>Where the destination slot lies, in world space, once its field has been arranged.</summary>
    public Vector3 SlotPosition { get; protected set; }

    public bool IsMove => CCGEvent.transition == CCGEventType.Move;

    public bool IsDeploy => !IsMove;

    /// <summary>A card put onto the board by a trait: no reveal, hidden until it lands.</summary>
    public virtual bool IsSummon => false;

    public bool IsEmbark => CCGEvent.transition != CCGEventType.Disembark && CCGEvent.embark;

    public bool IsDisembark => CCGEvent.transition == CCGEventType.Disembark;

    /// <summary>The destination slot, field-wide.</summary>
    public int SlotIndex => CCGEvent.targetSlot;

    /// <summary>The slot the destination field makes room at; none for an embark, whose Colossar keeps its slot.</summary>
    public int PlaceholderIndex => IsEmbark ? -1 : CCGEvent.targetSlot;

    public int PushDirection => CCGEvent.dir;

    public bool ToVanmark => CCGEvent.targetRegion == RegionEnum.Control;

    public override bool IsHoldingSequences => true;

    /// <summary>What makes room at the destination: its field, or the Vanmark row's hard points.</summary>
    protected IArrangedField? Destination => ToVanmark ? (Field is { } board ? new VanmarkRoom(board.Vanmark, Target?.Token) : null) : TargetField;

    protected GameField? Field => UI?.GameField;

    protected PlayerHands? Hands => UI?.PlayerHands;

    /// <summary>The piece that goes into the slot: the pilot's for a disembark, the Colossar's for an embark, else the card's.</summary>
    protected TokenView? PlacedToken => IsDisembark ? EmbarkPilot?.Token : IsEmbark ? EmbarkColossar?.Token : Target?.Token;

    public override void Start()
    {
        base.Start();
        IsLocal = CCGEvent.playerOwner == BoardSides.LocalIndex(UI);
        GatherTargets();
        DepartingField = Field?.GetField(Target?.Token);
        var action = IsMove ? "Moving" : "Deploying";
        if (ToVanmark)
        {
            TargetField = null;
            GameDebug.Trace(LogGroup.Sequence, "{0} {1} to Vanmark, Slot {2} ({3})", action, Target?.Token?.Node.Name, SlotIndex, SlotIndex);
            return;
        }
        TargetField = Field?.GetField(CCGEvent.targetRegion);
        var side = TargetField?.IsLocal == true ? "Local" : "Remote";
        var row = TargetField is null || TargetField.IsPrimarySlot(SlotIndex) ? "Primary" : "Support";
        var rowSlot = TargetField?.GetRowSlotIndex(SlotIndex) ?? SlotIndex;
        GameDebug.Trace(LogGroup.Sequence, "{0} {1} to {2} Field in Row {3}, Slot {4} ({5})", action, Target?.Token?.Node.Name, side, row, rowSlot, SlotIndex);
    }

    public override void ArrangeFieldComplete()
    {
        base.ArrangeFieldComplete();
        GatherSlotPosition();
    }

    /// <summary>The card (and, for an embark or a disembark, its partner) with their pieces.</summary>
    protected void GatherTargets()
    {
        Target = GetTargetInfo(CCGEvent.cardId, CCGEvent.playerOwner, willAnimate: true, findSecretHolder: false);
        if (!IsEmbark && !IsDisembark)
            return;
        DeployTarget = GetTargetInfo(CCGEvent.targetId, CCGEvent.targetOwner, willAnimate: true, findSecretHolder: true);
        // The later check wins when both are of one kind.
        foreach (var target in new[] { Target, DeployTarget })
        {
            if (target.IsPilot)
                EmbarkPilot = target;
            else if (target.IsColossar)
                EmbarkColossar = target;
        }
    }

    /// <summary>Where the piece will stand: where it stands already when pre-arranged, else the destination slot's place.</summary>
    protected void GatherSlotPosition()
    {
        if (IsPreArranged)
        {
            if (Target?.Token is { } piece)
                SlotPosition = piece.Transform.Position;
            return;
        }
        if (ToVanmark)
        {
            if (Field is { } field)
                SlotPosition = field.Vanmark.GetSlotPosition(SlotIndex, -1);
            return;
        }
        if (TargetField is { } target)
            SlotPosition = target.GetSlotPosition(SlotIndex, PlaceholderIndex);
    }

    /// <summary>Puts the piece that stays on the board into the destination slot (the Colossar's after an embark).</summary>
    protected void AddTargetToField()
    {
        if (IsEmbark)
            CompleteEmbark();
        if (PlacedToken is not { } piece || Field is not { } field || !ValidSlot(field))
            return;
        if (ToVanmark)
            field.Vanmark.SetToken(SlotIndex, piece);
        else
            TargetField!.SetToken(SlotIndex, piece);
    }

    /// <summary>The Colossar's piece carries the pilot's card; the pilot's own piece goes back to the pool.</summary>
    protected void CompleteEmbark()
    {
        if (EmbarkColossar?.Token is not { } colossar)
            return;
        var pilot = EmbarkPilot;
        colossar.SetPilotCard(pilot?.Card);
        EmbarkColossar.RefreshUI(SequenceTarget.UI.All, false);
        if (pilot?.Token is { } pilotPiece && !TokenView.IsNullOrDestroyed(pilotPiece))
        {
            EmbarkedPilotCard = pilotPiece.GetCard() ?? pilot.Card;
            TokenPool.Instance?.DestroyToken(pilotPiece);
        }
    }

    /// <summary>The Colossar's piece no longer shows a pilot.</summary>
    protected void CompleteDisembark()
    {
        if (EmbarkColossar?.Token is not { } colossar)
            return;
        colossar.SetPilotCard(null);
        EmbarkColossar.RefreshUI(SequenceTarget.UI.All, false);
    }

    /// <summary>
    /// The embark record for the board: the pilot's piece went back to the pool with the embark (it may
    /// show another card by now), so a pilot whose piece is gone is named by its card.
    /// </summary>
    protected EmbarkEvent NewEmbarkEvent()
    {
        var colossar = EmbarkColossar?.Token;
        var pilot = EmbarkPilot?.Token;
        if (pilot is not null && !TokenView.IsNullOrDestroyed(pilot))
            return new EmbarkEvent(colossar, pilot, IsDeploy);
        return new EmbarkEvent(colossar, EmbarkedPilotCard ?? EmbarkPilot?.Card, IsDeploy);
    }

    /// <summary>The pilot's card as its piece showed it when it boarded.</summary>
    protected Card? EmbarkedPilotCard { get; private set; }

    private bool ValidSlot(GameField field)
    {
        var length = ToVanmark ? field.Vanmark.Length : TargetField?.Slots.Length ?? 0;
        if (SlotIndex >= 0 && SlotIndex < length)
            return true;
        GameDebug.Error(LogGroup.Sequence, "{0}: slot {1} lies outside its row; the piece is left to the board's rebuild", this, SlotIndex);
        return false;
    }
}
