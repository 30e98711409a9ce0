using CardClient.Battle;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Tests.Sequences;

/// <summary>What the stand-in sequences went through, in order, as "name: step" lines.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public bool Has(string line) => Lines.Contains(line);
}

/// <summary>A sequence with the hold flags and kind the test gives it; it completes when told (or in its start).</summary>
public class StandInSequence(string name, Journal journal) : Sequence
{
    public bool HoldGame { get; set; }
    public bool HoldSequences { get; set; }
    public bool HoldCombat { get; set; } = true;
    public bool TakesEffects { get; set; }
    public Sequence.Type Kind { get; set; } = Sequence.Type.None;
    public bool CompleteOnStart { get; set; }
    public Action? OnUpdate { get; set; }
    public List<string> Heard { get; } = new();

    public string Name { get; } = name;

    protected Journal Journal { get; } = journal;

    public override Sequence.Type SequenceType => Kind;
    public override bool IsHoldingGame => HoldGame;
    public override bool IsHoldingSequences => HoldSequences;
    public override bool IsHoldingCombat => HoldCombat;
    public override bool AcceptsEffects => TakesEffects;

    public void Finish() => IsComplete = true;

    public override void Start()
    {
        base.Start();
        Journal.Add(Name + ": start");
        if (CompleteOnStart)
            IsComplete = true;
    }

    public override void Update()
    {
        base.Update();
        OnUpdate?.Invoke();
    }

    public override void End()
    {
        Journal.Add(Name + ": end");
        base.End();
    }

    public override void Stop()
    {
        Journal.Add(Name + ": stop");
        base.Stop();
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        Heard.Add(((AnimationEventEvent)e).EventName);
    }

    public override string ToString() => Name;
}

/// <summary>A draw: it holds no combat, and holds the game and the queue only outside a combat.</summary>
public sealed class StandInDraw(string name, Journal journal) : StandInSequence(name, journal)
{
    public override Sequence.Type SequenceType => Sequence.Type.Draw;
    public override bool IsHoldingGame => !InCombat;
    public override bool IsHoldingSequences => !InCombat;
    public override bool IsHoldingCombat => false;
}

/// <summary>A combat step; the end step closes the combat.</summary>
public sealed class StandInCombat(string name, Journal journal, bool ends = false) : BaseCombatSequence
{
    public override bool EndsCombat => ends;

    public override Sequence.Type SequenceType => ends ? Sequence.Type.Combat : Sequence.Type.None;

    public void Finish() => IsComplete = true;

    public override void Start()
    {
        base.Start();
        journal.Add(name + ": start");
    }

    public override void End()
    {
        journal.Add(name + ": end");
        base.End();
    }

    public override string ToString() => name;
}

/// <summary>A death that stays active until told to complete.</summary>
public sealed class StandInDeath(string name, Journal journal, int instanceId, sbyte owner)
    : DeathSequence(new CardTraumaCCGEvent(CCGEventType.CardDeath, 0, 0, instanceId, 0, owner))
{
    public void Finish() => IsComplete = true;

    public override void Start()
    {
        base.Start();
        // The base death has nothing to show yet and completes at once; this one waits for the test.
        IsComplete = false;
        journal.Add(name + ": start");
    }

    public override void End()
    {
        journal.Add(name + ": end");
        base.End();
    }

    public override string ToString() => name;
}

/// <summary>A commander death that never completes, as the real one does once the end-of-match screen takes over.</summary>
public sealed class EndlessCommanderDeath() : CommanderDeathSequence(false)
{
    public override void Start()
    {
        base.Start();
        IsComplete = false;
    }
}

/// <summary>The battle screen as the sequences see it, with a turn timer that counts its pauses.</summary>
public sealed class FakeBattleScreen : BaseUI, IBattleScreen
{
    public FakeTurnTimer Timer { get; } = new();

    public ITurnTimer? TurnTimer => Timer;

    /// <summary>The pieces the screen finds for the sequences.</summary>
    public List<TokenView> Pieces { get; } = new();

    /// <summary>The cards whose waiting mark the sequences dropped, in order.</summary>
    public List<int> Cleared { get; } = new();

    public TokenView? FindAnyTokenView(int instanceId, int owner) => Pieces.Find(p => p.DoesMatchID(instanceId, (sbyte)owner));

    public void ClearCardWaitingForResponse(int cardInstanceID) => Cleared.Add(cardInstanceID);

    /// <summary>The board the sequences put pieces on; none unless the test builds one.</summary>
    public GameField? GameField { get; set; }

    /// <summary>The end-of-match calls the sequences made, in order ("begin", "end").</summary>
    public List<string> EndOfMatch { get; } = new();

    public void OnEndMatchBegin() => EndOfMatch.Add("begin");

    public void OnEndMatchEnd() => EndOfMatch.Add("end");

    /// <summary>Makes the screen and makes it the active view at once.</summary>
    public static FakeBattleScreen Show(World world)
    {
        var screen = new Node("GameUI", world.ActiveScene).AddComponent<FakeBattleScreen>();
        ActiveUI = screen;
        return screen;
    }
}

public sealed class FakeTurnTimer : ITurnTimer
{
    public bool IsPaused { get; private set; }

    public int Pauses { get; private set; }

    public int Unpauses { get; private set; }

    public void Pause()
    {
        Pauses++;
        IsPaused = true;
    }

    public void Unpause()
    {
        Unpauses++;
        IsPaused = false;
    }
}

/// <summary>Steps the bus and the sequence engine in each frame, in the order the shell will.</summary>
public sealed class SequenceStepper : Component
{
    protected override void Tick()
    {
        EventManager.Instance.Update();
        SequenceManager.Instance.Update();
    }
}
