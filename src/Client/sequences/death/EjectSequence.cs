using CardClient.Board;
using CardClient.Events;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The death of a Colossar whose pilot ejects: the pilot gets a piece of its own at the machine, lands in
/// the machine's slot or in the slot the record names (room is made there first), and the machine dies.
/// It completes once the pilot has landed and the machine's death has played. Without the machine's death
/// record (or its piece) the pilot still lands, so the board keeps the unit the rules hold.
/// </summary>
public sealed class EjectSequence : DeathSequence
{
    private bool isInitialArrange;
    private bool hasLanded;
    private bool hasDeathPlayed;

    /// <summary>Made from the disembark record; the machine's death record comes with <see cref="SetDeath"/>.</summary>
    public EjectSequence(CardTransitionCCGEvent record)
        : base(null)
    {
        EjectCCGEvent = record;
        IsEject = true;
        TraitId = record.traitID;
    }

    /// <summary>The disembark: the pilot (card), the machine (target), and where the pilot lands.</summary>
    public CardTransitionCCGEvent EjectCCGEvent { get; }

    public Card? EjectedCard { get; private set; }

    public TokenView? EjectedToken { get; private set; }

    /// <summary>The pilot lands in the machine's own slot.</summary>
    public bool InPlace { get; private set; }

    /// <summary>The player field of the landing region; none for the Vanmark row.</summary>
    public PlayerField? TargetField { get; private set; }

    public int TargetSlot => EjectCCGEvent.targetSlot;

    /// <summary>The record's machine is that card.</summary>
    public bool IsEjector(int instanceId, int ownerId) => EjectCCGEvent.targetId == instanceId && EjectCCGEvent.targetOwner == ownerId;

    public void SetDeath(CardTraumaCCGEvent? record) => SetEvent(record);

    public override void Start()
    {
        using (CurrentMatch.Enter())
            EjectedCard = CardUtility.Find(EjectCCGEvent.cardId, EjectCCGEvent.playerOwner);
        if (EjectedCard is not null && Pool is { } pool)
        {
            EjectedToken = pool.CreateToken(EjectedCard, null);
            if (EjectedToken is not null)
            {
                EjectedToken.SetDeployed(true);
                EjectedToken.SetDocked(false);
                EjectedToken.Node.SetActive(false);
                AddTargetInfo(EjectedCard, EjectedToken, true);
            }
        }
        TargetField = Board?.GetField(EjectCCGEvent.targetRegion);
        if (CCGEvent is null)
        {
            base.Start();
            IsComplete = false;
            GameDebug.Warning(LogGroup.Sequence, "{0} has no death of its machine: the pilot lands alone", this);
            LandAlone();
            return;
        }
        base.Start();
        if (Target is not { HasToken: true } machine)
        {
            // The machine has no piece to die: the pilot still lands where the rules put it.
            IsComplete = false;
            LandAlone();
            return;
        }
        var machinePiece = machine.Token!;
        if (EjectedToken is not null)
            EjectedToken.SetTransform(machinePiece.Node);
        var machineSlot = Field is { } field ? field.GetSlotIndex(machinePiece) : Board?.Vanmark.GetSlotIndex(machinePiece) ?? -1;
        InPlace = ReferenceEquals(Field, TargetField) && machineSlot == TargetSlot;
        if (InPlace)
        {
            hasLanded = true;
            return;
        }
        isInitialArrange = true;
        ArrangeField(TargetField, TargetSlot, EjectCCGEvent.dir);
    }

    /// <summary>The room made at the landing slot: the pilot lands there.</summary>
    public override void ArrangeFieldComplete()
    {
        if (!isInitialArrange)
            return;
        isInitialArrange = false;
        Land();
        hasLanded = true;
        CheckComplete();
    }

    protected override void DeathPlayed()
    {
        hasDeathPlayed = true;
        CheckComplete();
    }

    public override void Die()
    {
        EventManager.Instance.Post(new DisembarkEvent(Target?.Token, EjectedToken, true));
        if (InPlace)
            Board?.ReplaceToken(Target?.Token, EjectedToken);
        EjectedToken?.Node.SetActive(true);
        base.Die();
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        if (!InPlace && e is AnimationEventEvent { EventName: AnimationEventEvent.Move } move
            && IsVignette(move.Target) && EjectedToken is not null)
        {
            VignetteFX!.SetPosition(EjectedToken.Transform.Position);
        }
    }

    public override string ToString() =>
        "EjectSequence - " + SequenceUtility.CardDebugName(EjectCCGEvent.cardId, EjectCCGEvent.playerOwner) + " "
        + SequenceUtility.CardDebugName(EjectCCGEvent.targetId, EjectCCGEvent.targetOwner);

    /// <summary>The pilot's piece into its landing slot, at that slot's place.</summary>
    private void Land()
    {
        if (EjectedToken is null || Board is not { } board)
            return;
        if (TargetField is { } field)
        {
            field.SetToken(TargetSlot, EjectedToken);
            EjectedToken.SetPosition(field.GetSlotPosition(TargetSlot, -1));
        }
        else
        {
            board.Vanmark.SetToken(TargetSlot, EjectedToken);
            EjectedToken.SetPosition(board.Vanmark.GetSlotPosition(TargetSlot, -1));
        }
    }

    /// <summary>No machine dies here: room is made for the pilot, it lands and shows, and the ejection is on the bus.</summary>
    private void LandAlone()
    {
        hasDeathPlayed = true;
        InPlace = false;
        isInitialArrange = true;
        var machinePiece = Target?.Token ?? UI?.FindAnyTokenView(EjectCCGEvent.targetId, EjectCCGEvent.targetOwner);
        if (machinePiece is not null && EjectedToken is not null)
            EjectedToken.SetTransform(machinePiece.Node);
        EjectedToken?.Node.SetActive(true);
        EventManager.Instance.Post(new DisembarkEvent(machinePiece, EjectedToken, true));
        ArrangeField(TargetField, TargetSlot, EjectCCGEvent.dir);
    }

    private void CheckComplete()
    {
        if (hasLanded && hasDeathPlayed && !IsComplete)
            base.ArrangeFieldComplete();
    }
}
