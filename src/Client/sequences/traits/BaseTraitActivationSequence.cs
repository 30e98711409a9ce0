using CardClient.Engine;
using CardClient.Events;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// A trait effect presented by its bling, from the card that owns the trait to the cards it affects. A
/// bling with a hold time holds the game (and the turn timer) until its end; one without completes the
/// sequence as it starts and plays on by itself. A held bling whose end never comes (stopped with its
/// piece, say) is given up within a bound, so the board is never held for good.
/// </summary>
public abstract class BaseTraitActivationSequence : Sequence
{
    /// <summary>Seconds to keep looking for the origin's piece.</summary>
    public const float MAX_RETRY_TIME = 10f;

    /// <summary>Seconds a held bling may play before the sequence goes on without its end.</summary>
    public const float BLING_LIMIT = 8f;

    private readonly BlingManager.OnBlingStartDelegate onBlingStart;
    private readonly BlingManager.OnBlingEndDelegate onBlingEnd;
    private readonly List<ITokenView?> blingPieces = new();
    protected SequenceTarget? origin;
    protected List<SequenceTarget>? blingTargets;
    protected uint blingId;
    protected bool isHolding;
    protected BlingData.Location region;
    protected float retryTime;

    protected BaseTraitActivationSequence(int instanceId, sbyte ownerId, int traitId, int effectId, RegionEnum activationRegion,
        ActiveTraitCardInfo[]? targets, BlingData.Timing timing)
    {
        InstanceId = instanceId;
        OwnerId = ownerId;
        TraitId = traitId;
        EffectId = effectId;
        Region = activationRegion;
        Targets = targets;
        Timing = timing;
        onBlingStart = OnBlingStart;
        onBlingEnd = OnBlingEnd;
        using var scope = CurrentMatch.Enter();
        TraitEffect = CardUtility.GetTraitEffect(CardUtility.Find(instanceId, ownerId), traitId, effectId);
    }

    public int InstanceId { get; }

    public sbyte OwnerId { get; }

    public int TraitId { get; }

    public int EffectId { get; }

    public BaseTraitEffect? TraitEffect { get; }

    public RegionEnum Region { get; }

    public ActiveTraitCardInfo[]? Targets { get; }

    public BlingData.Timing Timing { get; }

    public bool IsPlaying => blingId != 0;

    public bool IsDamageEffect => TraitEffect?.IsDamageHeal(true) ?? false;

    public bool IsHealEffect => TraitEffect?.IsDamageHeal(false) ?? false;

    public bool IsCommandEffect => TraitEffect is CommandModEffect;

    /// <summary>The region the bling concerns, as the bling places it.</summary>
    public BlingData.Location BlingRegion => region;

    public override Type SequenceType => Type.Trait;

    public override bool IsHoldingGame => isHolding;

    public override bool IsHoldingSequences => isHolding;

    public override bool AcceptsEffects => IsDamageEffect || IsHealEffect;

    public override void Start()
    {
        base.Start();
        var bling = BlingManager.Instance;
        if (!bling.HasBling(TraitId, EffectId, Timing))
        {
            if (bling.HasBling(TraitId, -1, Timing))
                GameDebug.Info(LogGroup.Sequence, "Bling for {0} is assigned to other effect", TraitUtility.DebugName(TraitId, EffectId));
            else
                RefreshUI();
            IsComplete = true;
            return;
        }
        isHolding = bling.WillHold(TraitId, EffectId, Timing);
        // The hold is known only now: the turn timer stands still for it from here.
        if (isHolding)
            SequenceManager.Instance.TurnTimerHolds.Hold(this, UI?.TurnTimer);
        region = Region switch
        {
            RegionEnum.Player0 or RegionEnum.Player1 => IsLocalHand((int)Region) ? BlingData.Location.PlayerPerimeter : BlingData.Location.EnemyPerimeter,
            RegionEnum.Control => BlingData.Location.Vanmark,
            _ => BlingData.Location.Originator,
        };
        origin = GetTargetInfo(InstanceId, OwnerId, true, true);
        if (Targets is not null)
        {
            foreach (var target in Targets)
                GetTargetInfo(target.instanceId, target.owner, true, true);
        }
    }

    public override void Update()
    {
        base.Update();
        if (blingId != 0 || IsComplete)
            return;
        retryTime += DeltaTime;
        if (retryTime >= MAX_RETRY_TIME)
        {
            GameDebug.Warning(LogGroup.Sequence, "Bling Origin ({0}, {1}) not found for Trait {2}, Effect {3}", InstanceId, OwnerId, TraitId, EffectId);
            IsComplete = true;
            return;
        }
        AttemptPlay();
    }

    /// <summary>Whether the card counts as hit by this activation (every target, unless the damage or heal records say who).</summary>
    public bool IsEffectTarget(int instanceId, int ownerId)
    {
        if (!AcceptsEffects)
            return true;
        foreach (var record in Effects)
        {
            if (record is CardTraumaCCGEvent { health: > 0 } trauma && trauma.targetCardID == instanceId && trauma.targetOwner == ownerId)
                return true;
        }
        return false;
    }

    /// <summary>A held bling whose end never came: the cards are refreshed and the board goes on.</summary>
    protected override void OnAwaitExpired(string what)
    {
        RefreshUI();
        IsComplete = true;
    }

    private void AttemptPlay()
    {
        origin = GetTargetInfo(InstanceId, OwnerId, true, true);
        Node? originNode = null;
        if (!origin.HasToken)
        {
            if (origin.IsUnit)
            {
                GameDebug.Warning(LogGroup.Sequence, "Bling Origin ({0}, {1}) not found for Trait {2}, Effect {3}", InstanceId, OwnerId, TraitId, EffectId);
                IsComplete = true;
                return;
            }
            originNode = HandAnchor(OwnerId);
        }
        blingPieces.Clear();
        if (Targets is { Length: > 0 })
        {
            blingTargets ??= new List<SequenceTarget>();
            blingTargets.Clear();
            foreach (var target in Targets)
            {
                if (!IsEffectTarget(target.instanceId, target.owner))
                    continue;
                var info = GetTargetInfo(target.instanceId, target.owner, true, true);
                if (info.Token is { } piece && piece.Node.Alive())
                {
                    blingTargets.Add(info);
                    blingPieces.Add(piece);
                }
            }
            if (blingTargets.Count == 0)
                blingTargets = null;
        }
        blingId = BlingManager.Instance.PlayTraitBling(origin.Token, originNode, TraitId, EffectId, blingTargets is null ? null : blingPieces,
            origin.IsLocal, region, Timing, onBlingStart, onBlingEnd);
        if (blingId == 0)
        {
            RefreshUI();
            IsComplete = true;
            return;
        }
        if (!isHolding)
        {
            IsComplete = true;
            return;
        }
        Await("the trait bling of " + TraitUtility.DebugName(TraitId, EffectId), BLING_LIMIT);
    }

    private void OnBlingStart(uint id, string traitId, int effectId)
    {
    }

    private void OnBlingEnd(uint id, string traitId, int effectId)
    {
        if (id != blingId || IsComplete)
            return;
        EndAwait();
        RefreshUI();
        IsComplete = true;
    }

    /// <summary>The card and the targets it hit show their numbers (and status bling) as the match has them.</summary>
    protected void RefreshUI()
    {
        bool appliesStatus;
        using (CurrentMatch.Enter())
            appliesStatus = TraitUtility.HasTraitEffect(TraitId, typeof(ApplyStatus));
        RefreshPiece(InstanceId, OwnerId, appliesStatus);
        if (Targets is null)
            return;
        foreach (var target in Targets)
        {
            if (IsEffectTarget(target.instanceId, target.owner))
                RefreshPiece(target.instanceId, target.owner, appliesStatus);
        }
    }

    private void RefreshPiece(int instanceId, int ownerId, bool appliesStatus)
    {
        if (UI?.FindAnyTokenView(instanceId, ownerId) is not { } piece)
            return;
        piece.RefreshUI(false, true);
        if (appliesStatus)
            BlingManager.Instance.TraitBling.StatusEffectUpdate(piece);
    }

    private bool IsLocalHand(int index) =>
        UI?.PlayerHands is { } hands ? index < hands.Hands.Length && hands.Hands[index].IsLocal : index == (UI?.GameField?.LocalIndex ?? 0);

    private Node? HandAnchor(int ownerId) =>
        UI?.PlayerHands is { } hands && ownerId >= 0 && ownerId < hands.Hands.Length ? hands.Hands[ownerId].Anchor : null;
}
