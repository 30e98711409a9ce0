using CardClient.Battle;
using CardClient.Board;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Battle.Screen;

namespace CardClient.Tests.Sequences.Movement;

/// <summary>
/// A sequence test on the built board of the battle sample: a legal action is applied to the match as the
/// replay would apply it, its transition records are played by the sequence under test, and the board is
/// then compared with the match.
/// </summary>
public abstract class BoardSequenceTest : BattleScreenTest
{
    protected BoardSequenceTest()
    {
        new CardClient.Engine.Node("BlingStepper", Host.World.PersistentScene).AddComponent<BlingStepper>();
        BlingManager.Instance.Load(Host.Runtime.Resources);
        EventManager.Instance.AddListener(BaseEvent.Type.Move, e => Heard.Add(e));
        EventManager.Instance.AddListener(BaseEvent.Type.Disembark, e => Heard.Add(e));
    }

    protected GameField Field => Screen.GameField!;

    /// <summary>The seat whose actions the test applies.</summary>
    protected int Seat => actingSeat;

    private int actingSeat;

    /// <summary>Shows the board of the battle sample's match found from the seed on.</summary>
    /// <param name="watchFromOpponent">The board is shown from the other seat, so the seat to act is the opponent's.</param>
    protected void Begin(int seed = 1, bool watchFromOpponent = false)
    {
        UseMatch(SampleMatch(seed));
        actingSeat = State.localPlayer;
        if (watchFromOpponent)
            State.localPlayer = (sbyte)(1 - State.localPlayer);
        ShowScreen();
        Heard.Clear();
    }

    /// <summary>The first legal action of the kind for the card, with the region, slot and push given (any when null).</summary>
    protected MatchAction Action(MatchActionKind kind, int cardId, RegionEnum? region = null, int? slot = null, int? push = null) =>
        Legal(a => a.Kind == kind && a.CardId == cardId && (region is null || a.Region == region) && (slot is null || a.Slot == slot)
            && (push is null || a.Push == push))
        ?? throw new InvalidOperationException($"the match offers no {kind} of card {cardId}");

    /// <summary>The first legal action of the local player that the test wants; none when the match offers none.</summary>
    protected MatchAction? Legal(Func<MatchAction, bool> wanted)
    {
        var legal = new List<MatchAction>();
        using (Match!.Enter())
        using (AsActingSeat())
            State.GetLegalActions(Seat, false, legal);
        foreach (var action in legal)
        {
            if (wanted(action))
                return action;
        }
        return null;
    }

    /// <summary>Applies the action to the match and answers its transition records.</summary>
    protected List<CardTransitionCCGEvent> Apply(MatchAction action)
    {
        using var scope = Match!.Enter();
        using var seat = AsActingSeat();
        State.GetCCGEventLog().Clear();
        Assert.True(action.ApplyTo(State), $"the action {action.Kind} applies");
        return State.GetCCGEventLog().OfType<CardTransitionCCGEvent>().ToList();
    }

    protected Card? CardOf(int instanceId, int owner)
    {
        using var scope = Match!.Enter();
        return CardUtility.Find(instanceId, owner);
    }

    /// <summary>Queues the sequences and steps until they have ended; fails when the board stays held.</summary>
    protected void Play(params Sequence[] sequences)
    {
        foreach (var sequence in sequences)
            SequenceManager.Instance.QueueSequence(sequence);
        Assert.True(Host.RunUntil(() => !SequenceManager.Instance.IsActive && !ProceduralAnimator.Instance.HasAnimationPlaying(), 900),
            "the sequences end");
        // A sequence complete is ended in the next step, and its closing records are delivered in the one after.
        Host.RunFrames(2);
    }

    /// <summary>The match's own seat is the acting one while the rules answer (they hide the other seat's cards).</summary>
    private IDisposable AsActingSeat()
    {
        var shown = State.localPlayer;
        State.localPlayer = (sbyte)actingSeat;
        return new Restore(() => State.localPlayer = shown);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>Whether a line of the level containing the text was logged.</summary>
    protected bool Logged(LogLevel level, string text) => Logs.Lines.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    private sealed class BlingStepper : CardClient.Engine.Component
    {
        protected override void Tick() => BlingManager.Instance.Update();
    }
}
