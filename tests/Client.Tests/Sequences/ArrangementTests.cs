/*
 * Checks that a sequence reports a field or hand arrangement as complete when its slowest moving
 * piece arrives. Each test hands an Arranging sequence a MovingRows, which starts one translation
 * per piece through ProceduralAnimator and returns how many it started. The sequence's completion
 * methods then note the time elapsed since it was made. The constructor has to set up the frame
 * time, battle screen and SequenceSteps first, because the tests advance time by whole frames and
 * compare exact seconds.
 */
using System.Numerics;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences;

/// <summary>A sequence lays out a field or a hand again and goes on once the last moving piece has arrived.</summary>
public sealed class ArrangementTests : ClientTest
{
    private readonly Journal _journal = new();

    public ArrangementTests()
    {
        // An eighth of a second is exact in binary floating point, so sums of frames can be
        // compared with Assert.Equal and no tolerance.
        Host.FrameTime = 0.125f;
        FakeBattleScreen.Show(Host.World);
        new Node("steps", Host.World.ActiveScene).AddComponent<SequenceSteps>();
        Host.Step();
    }

    private List<TokenView> Pieces(int count) =>
        Enumerable.Range(0, count).Select(i => new Node("piece " + i, Host.World.ActiveScene).AddComponent<TokenView>()).ToList();

    private Arranging Sequence() => new(_journal);

    /// <summary>
    /// The longest move, 0.75 seconds, is in the middle of the list, so neither the first nor the
    /// last piece started can pass for the last to arrive. Five frames make 0.625 seconds and the
    /// sixth makes 0.75.
    /// </summary>
    [Fact]
    public void A_field_arrangement_completes_after_the_last_of_its_moving_pieces_arrives()
    {
        var field = new MovingRows(Pieces(3), 0.25f, 0.75f, 0.5f);
        var sequence = Sequence();

        sequence.ArrangeField(field, 2, 1);
        Assert.False(sequence.IsFieldArragementComplete);
        Host.RunFrames(5);
        Assert.Null(sequence.FieldDone);
        Host.RunFrames(1);

        Assert.Equal(0.75f, sequence.FieldDone);
        Assert.Equal(new[] { "empty 2 1", "arrange 2" }, field.Calls);
        Assert.All(field.Moved, p => Assert.False(p.IsAnimated));
        Assert.True(sequence.IsFieldArragementComplete);
    }

    /// <summary>
    /// With no move started no callback will ever come, so completion must be reported inside the
    /// call itself; no frame runs before the check, hence 0 seconds.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_field_arrangement_in_which_nothing_moves_or_without_a_field_completes_at_once(bool hasField)
    {
        var sequence = Sequence();

        sequence.ArrangeField(hasField ? new MovingRows(new List<TokenView>()) : null, -1, 1);

        Assert.Equal(0f, sequence.FieldDone);
    }

    [Fact]
    public void A_field_that_has_no_room_for_the_newcomer_is_logged_and_arranged_all_the_same()
    {
        // Full makes MakeEmpty return false, yet the one piece still moves for 0.25 seconds, which
        // is two frames.
        var field = new MovingRows(Pieces(1), 0.25f) { Full = true };
        var sequence = Sequence();

        sequence.ArrangeField(field, 0, -1);
        Host.RunFrames(2);

        Assert.True(Logs.Has(LogLevel.Error, "Failed to make empty space for tile"));
        Assert.Equal(0.25f, sequence.FieldDone);
    }

    [Fact]
    public void A_hand_arrangement_completes_after_the_second_of_two_moving_pieces_not_before()
    {
        // The longer move comes first here. After two frames (0.25 seconds) only the second piece
        // has arrived, and after four the first has too.
        var hand = new MovingRows(Pieces(2), 0.5f, 0.25f);
        var sequence = Sequence();

        sequence.ArrangeHand(hand);
        Host.RunFrames(2);
        Assert.Null(sequence.HandDone);
        Host.RunFrames(2);

        Assert.Equal(0.5f, sequence.HandDone);
        sequence.ArrangeHand(null);
        Assert.Equal(0.5f, sequence.HandDone);
    }

    /// <summary>A sequence that notes when its arrangements completed, in seconds since it was made.</summary>
    private sealed class Arranging(Journal journal) : StandInSequence("arranging", journal)
    {
        /// <summary>
        /// Taken at construction, so make the sequence right before arranging or the noted times
        /// grow by the gap.
        /// </summary>
        private readonly float _made = EngineRuntime.Current.Clock.Time;

        public float? FieldDone { get; private set; }
        public float? HandDone { get; private set; }

        public override void ArrangeFieldComplete() => FieldDone = EngineRuntime.Current.Clock.Time - _made;

        public override void ArrangeHandComplete() => HandDone = EngineRuntime.Current.Clock.Time - _made;
    }

    /// <summary>A field or hand whose pieces each move for their own length of time.</summary>
    private sealed class MovingRows(List<TokenView> pieces, params float[] lengths) : IArrangedField, IArrangedHand
    {
        /// <summary>
        /// Turns the answer of MakeEmpty to false; it does not stop Arrange from moving the pieces.
        /// </summary>
        public bool Full { get; init; }
        public List<string> Calls { get; } = new();
        public List<TokenView> Moved { get; } = new();

        public bool MakeEmpty(int slotIndex, int pushDirection)
        {
            Calls.Add($"empty {slotIndex} {pushDirection}");
            return !Full;
        }

        public int Arrange(int placeholderIndex, bool animate, ProceduralAnimator.AnimationEndDelegate? onTokenArragementComplete)
        {
            Calls.Add($"arrange {placeholderIndex}");
            return Move(onTokenArragementComplete);
        }

        /// <summary>
        /// The hand form leaves no entry in Calls, unlike the field form.
        /// </summary>
        public int Arrange(bool animate, ProceduralAnimator.AnimationEndDelegate? onAnimationComplete) => Move(onAnimationComplete);

        /// <summary>
        /// Each piece takes the length at its own index, so lengths needs at least as many values
        /// as there are pieces; an empty list needs none. The returned count equals the number of
        /// onEnd callbacks to expect.
        /// </summary>
        private int Move(ProceduralAnimator.AnimationEndDelegate? onEnd)
        {
            for (var i = 0; i < pieces.Count; i++)
            {
                // Set before the move starts and not cleared in this class, so the field test's
                // check that it is false again shows that the arrival was handled.
                pieces[i].IsAnimated = true;
                Moved.Add(pieces[i]);
                ProceduralAnimator.Instance.Translate(pieces[i].Node, new Vector3(i, 0f, 0f), lengths[i], onEnd, pieces[i]);
            }
            return pieces.Count;
        }
    }
}
