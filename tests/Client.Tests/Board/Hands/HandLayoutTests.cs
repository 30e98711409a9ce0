/*
 * Checks where PlayerHand.Arrange lays pieces between the start and end of its configured range.
 * Hand fills a PlayerHand with bare token nodes, with no cards behind them, and the tests call
 * Arrange either to place the pieces at once or to tween them there. Positions and rotations are
 * then read back from the transforms.
 */
using System.Numerics;
using CardClient.Board;
using CardClient.Pieces;
using CardClient.Tests.Support;

namespace CardClient.Tests.Board.Hands;

/// <summary>Where a hand's arc lays its pieces.</summary>
public sealed class HandLayoutTests : ClientTest
{
    private static readonly Vector3 Start = new(-6f, 1f, -5f);
    private static readonly Vector3 End = new(6f, 1f, -5f);

    private PlayerHand Hand(int pieces, int cardLimit, float curve = 0f)
    {
        var hand = new PlayerHand(0, 0, cardLimit)
        {
            HandLayoutConfig = new CardHandRangeVectors
            {
                PosStart = Start, PosEnd = End, RotStart = new Vector3(50f, -10f, 0f), RotEnd = new Vector3(50f, 10f, 0f),
                curveHeight = curve, cardLimit = cardLimit,
            },
        };
        for (var i = 0; i < pieces; i++)
            hand.AddToken(Host.World.ActiveScene.CreateNode("Card" + i).AddComponent<TokenView>());
        return hand;
    }

    /// <summary>
    /// Turns each X into its share of the range, 0 at the start and 1 at the end. The values are
    /// sorted, so spacing is checked but not which piece lies where.
    /// </summary>
    private static float[] Fractions(PlayerHand hand) =>
        hand.Hand.Select(t => (t.Transform.Position.X - Start.X) / (End.X - Start.X)).Order().ToArray();

    /// <summary>
    /// The step is one over the larger of piece count and limit, less one: 3 pieces of 7 lie 1/6
    /// apart, 9 pieces of 7 lie 1/8 apart. One piece with limit 1 would divide by zero, and must
    /// land at the start.
    /// </summary>
    [Theory]
    [InlineData(3, 7, new[] { 0f, 1f / 6f, 2f / 6f })]
    [InlineData(9, 7, new[] { 0f, 1f / 8f, 2f / 8f, 3f / 8f, 4f / 8f, 5f / 8f, 6f / 8f, 7f / 8f, 1f })]
    [InlineData(1, 1, new[] { 0f })]
    public void A_short_hand_keeps_a_full_hands_spacing_and_a_long_one_is_pressed_together_to_the_end(int pieces, int limit, float[] fractions)
    {
        var hand = Hand(pieces, limit);

        // Arrange returns how many tweens it began, which is none when the pieces are placed
        // directly.
        Assert.Equal(0, hand.Arrange(false, null));

        var laid = Fractions(hand);
        for (var i = 0; i < fractions.Length; i++)
            Assert.Equal(fractions[i], laid[i], 5);
    }

    [Fact]
    public void The_curve_lifts_the_middle_of_the_range_along_z_and_not_its_ends()
    {
        var hand = Hand(7, 7, curve: 0.8f);

        hand.Arrange(false, null);

        var lifts = hand.Hand.OrderBy(t => t.Transform.Position.X).Select(t => t.Transform.Position.Z - Start.Z).ToArray();
        // The lift follows a half sine wave over the range: a sixth of the way along it is 0.8 ×
        // sin 30° = 0.4, and at the middle the full 0.8.
        Assert.Equal(new[] { 0f, 0.4f, 0.6928f, 0.8f, 0.6928f, 0.4f, 0f }, lifts.Select(l => MathF.Round(l, 4)).ToArray());
    }

    [Fact]
    public void Every_piece_is_tweened_when_animated_even_one_in_place_and_the_rotation_turns_along_the_range()
    {
        var hand = Hand(3, 3);
        // Puts the pieces at their targets first, so the animated call below meets pieces that
        // have nowhere to go.
        hand.Arrange(false, null);

        Assert.Equal(3, hand.Arrange(true, null));
        Assert.All(hand.Hand, t => Assert.True(t.IsAnimated));
        // Thirty steps of a sixtieth make half a second, by which time the tweens must have ended.
        for (var i = 0; i < 30; i++)
            CardClient.Fx.ProceduralAnimator.Instance.Update(1f / 60f);
        Assert.All(hand.Hand, t => Assert.False(t.IsAnimated));
        var yaws = hand.Hand.OrderBy(t => t.Transform.Position.X).Select(t => MathF.Round(CardClient.Engine.EngineMath.ToEulerDegrees(t.Transform.Rotation).Y, 2)).ToArray();
        // The yaw runs from -10 to 10 degrees, and -10 reads back as 350.
        Assert.Equal(new[] { 350f, 0f, 10f }, yaws);
    }
}
