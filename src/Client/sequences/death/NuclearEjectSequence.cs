using CardClient.Events;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The nuclear eject: the machine's ejection (or death) followed by the deaths of everything its blast
/// killed, framed by the vignette's start and end on the bus. It collects its records while the log is
/// processed, plays its children itself and holds the queue. The blast's deaths start at the cinematic's
/// "Die"; when the machine's part ends without one they start then, so no dead unit stays on the board.
/// </summary>
public sealed class NuclearEjectSequence : Sequence
{
    public const int NUCLEAREJECT_TRAIT = 96;

    private DeathSequence? ejectSequence;
    private List<Sequence?>? targetDeathSequences;
    private bool hasStartedTargetDeaths;
    private bool isDone;

    /// <summary>Every activation of the trait in the log.</summary>
    public List<TraitActivateCCGEvent> TraitEvents { get; } = new();

    /// <summary>The activation whose effect forces the disembark.</summary>
    public TraitActivateCCGEvent? DisembarkTraitEvent { get; private set; }

    public CardTransitionCCGEvent? DisembarkEvent { get; private set; }

    public CardTraumaCCGEvent? ColossarDeathEvent { get; private set; }

    /// <summary>The blast's other deaths, in log order.</summary>
    public List<CardTraumaCCGEvent> TargetDeathEvents { get; } = new();

    public SequenceTarget? Colossar { get; private set; }

    public override bool IsHoldingSequences => true;

    public static bool IsNuclearEject(TraitActivateCCGEvent? activation) => activation?.traitID == NUCLEAREJECT_TRAIT;

    public static bool IsDisembark(CardTransitionCCGEvent? record) => record?.traitID == NUCLEAREJECT_TRAIT;

    public void AddTraitEvent(TraitActivateCCGEvent activation)
    {
        using (CurrentMatch.Enter())
        {
            if (TraitUtility.IsTraitEffect(activation.traitID, activation.effectID, typeof(ForceDisembarkEffect)))
                DisembarkTraitEvent = activation;
        }
        TraitEvents.Add(activation);
    }

    /// <summary>The dead card is a target of one of the collected activations.</summary>
    public bool IsDeath(CardTraumaCCGEvent record)
    {
        foreach (var activation in TraitEvents)
        {
            if (SequenceUtility.IsTarget(activation.targets, record.targetCardID, record.targetOwner))
                return true;
        }
        return false;
    }

    public void AddDeath(CardTraumaCCGEvent record)
    {
        if (DisembarkTraitEvent is { } disembark && SequenceUtility.IsTarget(disembark.targets, record.targetCardID, record.targetOwner))
            ColossarDeathEvent = record;
        else
            TargetDeathEvents.Add(record);
    }

    public void SetDisembark(CardTransitionCCGEvent record) => DisembarkEvent = record;

    public override void Start()
    {
        base.Start();
        if (ColossarDeathEvent is { } death)
            Colossar = GetTargetInfo(death.targetCardID, death.targetOwner, false, false);
        if (DisembarkEvent is { } disembark)
        {
            var eject = new EjectSequence(disembark);
            eject.SetDeath(ColossarDeathEvent);
            ejectSequence = eject;
        }
        else if (ColossarDeathEvent is not null)
        {
            ejectSequence = new DeathSequence(ColossarDeathEvent);
            ejectSequence.SetTrait(NUCLEAREJECT_TRAIT);
        }
        else
        {
            GameDebug.Warning(LogGroup.Sequence, "{0} has no machine to eject: only the blast's deaths play", this);
        }
        EventManager.Instance.Post(new VignetteEvent(Colossar?.Token, VignetteEvent.Phase.Start));
        if (ejectSequence is null)
            StartTargetDeaths();
        else
            StartChild(ejectSequence);
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        if (e is AnimationEventEvent { EventName: AnimationEventEvent.Die } die && ejectSequence is not null && ejectSequence.IsVignette(die.Target))
            StartTargetDeaths();
    }

    public override void Update()
    {
        base.Update();
        if (isDone)
            return;
        var done = true;
        if (ejectSequence is not null)
        {
            StepChild(ejectSequence);
            if (ejectSequence.IsComplete)
            {
                ejectSequence.End();
                ejectSequence = null;
                StartTargetDeaths();
            }
            else
            {
                done = false;
            }
        }
        if (targetDeathSequences is not null)
        {
            for (var i = 0; i < targetDeathSequences.Count; i++)
            {
                if (targetDeathSequences[i] is not { } child)
                    continue;
                StepChild(child);
                if (child.IsComplete)
                {
                    child.End();
                    targetDeathSequences[i] = null;
                }
                else
                {
                    done = false;
                }
            }
        }
        if (!done)
            return;
        isDone = true;
        EventManager.Instance.Post(new VignetteEvent(Colossar?.Token, VignetteEvent.Phase.End));
        IsComplete = true;
    }

    public override void Stop()
    {
        ejectSequence?.Stop();
        ejectSequence = null;
        if (targetDeathSequences is not null)
        {
            foreach (var child in targetDeathSequences)
                child?.Stop();
            targetDeathSequences = null;
        }
        base.Stop();
    }

    public override string ToString() => "NuclearEjectSequence - " + SequenceUtility.DebugName(Colossar);

    /// <summary>One death per collected record of the blast, all started together, once.</summary>
    private void StartTargetDeaths()
    {
        if (hasStartedTargetDeaths)
            return;
        hasStartedTargetDeaths = true;
        targetDeathSequences = new List<Sequence?>();
        foreach (var record in TargetDeathEvents)
        {
            var death = new DeathSequence(record);
            targetDeathSequences.Add(death);
            StartChild(death);
        }
    }

    private static void StartChild(Sequence child)
    {
        try
        {
            child.Start();
        }
        catch (Exception e)
        {
            GameDebug.Error(LogGroup.Sequence, "Sequence {0} failed in Start: {1}", child, e);
            child.ForceComplete();
        }
    }

    /// <summary>The children's own steps run here, so their bounds count down although the manager never sees them.</summary>
    private static void StepChild(Sequence child)
    {
        if (child.IsComplete)
            return;
        child.Update();
    }
}
