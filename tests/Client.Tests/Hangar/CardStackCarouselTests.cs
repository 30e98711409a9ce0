/*
 * Checks the carousel on two levels: the static Pose and PositionOf with plain numbers, and a
 * carousel in a scene whose animations are moved on by running frames. Cards are numbered in the
 * order they were added, while fan position 0 is the front and n - 1 the back. Going to the next
 * card lowers the current index and wraps from 0 to the last, so the last card follows the first.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Hangar;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Tests.Hangar;

/// <summary>The flip-through carousel: its fan of poses, its arrangement around the current card and its flips.</summary>
public sealed class CardStackCarouselTests : HangarWidgetTest
{
    private static readonly Vector3 Front = new(0f, 0f, -1f);
    private static readonly Vector3 Back = new(0f, 1f, 3f);

    private CardStackCarousel NewCarousel()
    {
        var carousel = Scene.CreateNode("Flip").AddComponent<CardStackCarousel>();
        carousel.FrontPos = Front;
        carousel.FrontRot = new Vector3(0f, 0f, 0f);
        carousel.BackPos = Back;
        carousel.BackRot = new Vector3(0f, 30f, 0f);
        carousel.OutPos = new Vector3(3f, 0.5f, 0f);
        carousel.OutRot = new Vector3(0f, 60f, 0f);
        carousel.AnimationTime = 0.5f;
        return carousel;
    }

    private List<TokenView> Pieces(CardStackCarousel carousel, int count)
    {
        var pieces = Enumerable.Range(0, count).Select(_ => ReadyPiece(Pool, Copy(200))).ToList();
        foreach (var piece in pieces)
            carousel.AddCard(piece.Node);
        return pieces;
    }

    /// <summary>
    /// The way along the fan is t = p / (n - 1); the position takes the sine of t times 90 degrees,
    /// the turn takes t itself. For p 1 of 3, t is 0.5, which gives a share of 0.7071 and 15 of the
    /// 30 degrees. A single card would divide by zero there and has to give the front pose.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0f, 0f)]
    [InlineData(1, 3, 0.70710677f, 15f)]
    [InlineData(2, 3, 1f, 30f)]
    [InlineData(0, 1, 0f, 0f)]
    public void Fan_position_p_lies_between_the_front_and_the_back_by_a_sine_out_and_turns_evenly(int p, int n, float share, float yaw)
    {
        var (position, rotation) = CardStackCarousel.Pose(p, n, Front, Vector3.Zero, Back, new Vector3(0f, 30f, 0f));
        Assert.Equal(Vector3.Lerp(Front, Back, share), position);
        Assert.Equal(n == 1 ? 0f : -yaw, -rotation.Y, 3);
    }

    /// <summary>
    /// The place is (current - card + n) mod n: card 1 of 3 with card 0 current gives (0 - 1 + 3)
    /// mod 3 = 2, the back.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 0)]
    [InlineData(1, 0, 3, 2)]
    [InlineData(2, 0, 3, 1)]
    [InlineData(0, 2, 3, 2)]
    [InlineData(1, 2, 3, 1)]
    public void The_card_after_the_current_one_sits_at_the_back_and_the_one_before_it_just_behind_the_front(int card, int current, int n, int position) =>
        Assert.Equal(position, CardStackCarousel.PositionOf(card, current, n));

    [Fact]
    public void One_card_rests_at_the_front_pose()
    {
        var carousel = NewCarousel();
        var piece = Pieces(carousel, 1)[0];
        RunSeconds(1f);

        Assert.True(Vector3.Distance(Front, piece.Transform.LocalPosition) < 0.01f);
        Assert.Equal(1, carousel.CardNumber);
    }

    [Fact]
    public void Going_to_the_next_of_three_cards_makes_the_last_one_current_and_flips_the_old_front_card_to_the_back()
    {
        var carousel = NewCarousel();
        var pieces = Pieces(carousel, 3);
        carousel.SetCurrentCard(0);
        RunSeconds(1f);
        var changed = new List<Card?>();
        // Added after SetCurrentCard so that the list holds only what the flip reports.
        carousel.OnCardChanged += changed.Add;

        carousel.GotoNextCard();
        // Fifteen frames stand for half of the 0.5 second AnimationTime, so the two must change
        // together. The check below takes Y from the piece itself, which leaves only X and Z
        // compared with OutPos.
        Host.RunFrames(15);
        // Half way through the flip the old front card is out at the side.
        Assert.True(Vector3.Distance(carousel.OutPos with { Y = pieces[0].Transform.LocalPosition.Y }, pieces[0].Transform.LocalPosition) < 0.05f);
        RunSeconds(0.5f);

        Assert.Equal(2, carousel.CurrentIndex);
        Assert.Equal(new[] { pieces[2].GetCard() }, changed);
        Assert.False(carousel.IsAnimating);
        Assert.True(Vector3.Distance(carousel.GetPosition(2).Position, pieces[0].Transform.LocalPosition) < 0.001f);
        Assert.True(Vector3.Distance(carousel.GetPosition(0).Position, pieces[2].Transform.LocalPosition) < 0.001f);
    }

    [Fact]
    public void Taking_the_current_card_out_makes_the_one_before_it_current_and_another_leaves_the_current_one_in_front()
    {
        var carousel = NewCarousel();
        var pieces = Pieces(carousel, 4);
        carousel.SetCurrentCard(1);

        Assert.Same(pieces[1].Node, carousel.ExtractCurrentCard());
        Assert.Same(pieces[0].Node, carousel.GetCurrent());
        Assert.Same(pieces[3].Node, carousel.ExtractCard(pieces[3].Node));
        Assert.Same(pieces[0].Node, carousel.GetCurrent());
        // Taking out index 0 wraps to the last card left, and with cards 1 and 3 already gone that
        // is pieces[2].
        Assert.Same(pieces[0].Node, carousel.ExtractCurrentCard());
        Assert.Same(pieces[2].Node, carousel.GetCurrent());
        Assert.Equal(new[] { pieces[2].Node }, carousel.ExtractCards());
        Assert.Empty(carousel.ExtractCards());
    }
}
