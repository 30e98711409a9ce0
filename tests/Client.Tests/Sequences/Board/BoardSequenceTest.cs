using System.Numerics;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Battle;
using CardClient.Tests.Pieces;
using CardClient.Tests.Sequences.Bling;

namespace CardClient.Tests.Sequences.Board;

/// <summary>
/// Base of the tests that play sequences on real card pieces (the shipped tiles with their clips and
/// receivers): the recorded match as the current match, a stand-in battle screen that finds the pieces,
/// the shell's steps in its order on frames of 1/8 s, and a journal of the board events on the bus.
/// </summary>
public abstract class BoardSequenceTest : PieceTest
{
    protected const float Frame = 0.125f;

    protected BoardSequenceTest()
    {
        Cards = new BoardCards();
        Screen = FakeBattleScreen.Show(Host.World);
        Pool = StartPool();
        Field = new GameField(0, 4, 2, 4, 2, 3);
        Field.LocalField.Spacing = 2f;
        Field.RemoteField.Spacing = 2f;
        Field.Vanmark.Spacing = 2f;
        Screen.GameField = Field;
        Host.FrameTime = Frame;
        Scene.CreateNode("BoardSteps").AddComponent<BoardSteps>();
        foreach (var kind in new[] { BaseEvent.Type.Combat, BaseEvent.Type.Destruction, BaseEvent.Type.Death, BaseEvent.Type.Disembark, BaseEvent.Type.SeqeuenceComplete, BaseEvent.Type.Vignette })
            EventManager.Instance.AddListener(kind, e => Bus.Add(e));
        Host.Step();
    }

    internal BoardCards Cards { get; }

    protected FakeBattleScreen Screen { get; }

    protected TokenPool Pool { get; }

    /// <summary>The board: the local player is seat 0; fields of 4 + 2 slots, a Vanmark row of 3.</summary>
    protected GameField Field { get; }

    /// <summary>The board events delivered, in order.</summary>
    protected List<BaseEvent> Bus { get; } = new();

    protected static SequenceManager Sequences => SequenceManager.Instance;

    /// <summary>A ready piece for the card at the world position, found by the screen.</summary>
    protected TokenView Piece(Card card, Vector3 position)
    {
        var piece = ReadyPiece(Pool, card);
        piece.SetDocked(false);
        piece.Node.Transform.Position = position;
        Screen.Pieces.Add(piece);
        return piece;
    }

    /// <summary>A ready piece for the card in a slot of its owner's field (or of the Vanmark row), laid out at once.</summary>
    protected TokenView OnBoard(Card card, int slot, bool vanmark = false)
    {
        var piece = Piece(card, Vector3.Zero);
        if (vanmark)
        {
            Field.Vanmark.SetToken(slot, piece);
            Field.Vanmark.Arrange(-1, false, null);
        }
        else
        {
            var field = Field.PlayerFields[card.activeData!.owner];
            field.SetToken(slot, piece);
            field.Arrange(-1, false, null);
        }
        return piece;
    }

    /// <summary>Stuns the card (a stunned unit is immobile).</summary>
    protected static void Stun(Card card)
    {
        var effect = new ApplyStatus { statusType = ApplyStatus.stun, traitParentID = 9901, effectTraitID = 1, durationData = new TraitDuration { type = TraitDurationType.Permanent } };
        var active = new ActiveTrait();
        active.Init(effect, card, card, effect.durationData);
        card.activeData!.activeTraits!.Add(active);
    }

    /// <summary>Queues the sequences and steps until nothing is queued or active; false when that takes longer than the bound.</summary>
    protected bool Play(float seconds, params Sequence[] sequences)
    {
        foreach (var sequence in sequences)
            Sequences.QueueSequence(sequence);
        Sequences.StartNextSequence();
        var done = Host.RunUntil(() => !Sequences.IsActive, (int)(seconds / Frame) + 1);
        // A step that completed in its start is ended in the next step, and what it posts is delivered after.
        Host.RunFrames(2);
        return done;
    }

    /// <summary>Steps until nothing is queued or active, then once more for the bus.</summary>
    protected bool Settle(float seconds)
    {
        var done = Host.RunUntil(() => !Sequences.IsActive, (int)(seconds / Frame) + 1);
        Host.RunFrames(2);
        return done;
    }

    /// <summary>The combat records on the bus as "Start 0", "Hit 5" …</summary>
    protected List<string> Combat() => Bus.OfType<CombatEvent>().Select(e => $"{e.CombatPhase} {e.Damage}").ToList();
}

/// <summary>The shell's per-frame steps the sequences need, in the shell's order.</summary>
public sealed class BoardSteps : Component
{
    protected override void Tick()
    {
        EventManager.Instance.Update();
        TimerManager.Instance.Update();
        ProceduralAnimator.Instance.Update();
        FXManager.Instance.Update();
        BlingManager.Instance.Update();
        SequenceManager.Instance.Update();
    }
}
