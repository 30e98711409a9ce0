/*
 * Checks how a StackedCards orders, shows, lends and takes back its copies. Copy makes them and
 * Stack adds them one at a time, so the order on screen has to come from the stack's own sorting.
 * Fan reads the shown objects front first, while Entries also holds the copies with no object.
 * Pieces come from the shared Pool, whose active tokens tell whether a replaced piece was given
 * back. Tests that need a known mission time set HangarLinks.MissionTimeRemaining before building
 * their stack.
 */
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Hangar;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Hangar;

/// <summary>A collection stack: its best copy on top as a piece, the next ones as fading mock cards, its badge and the mission marks.</summary>
public sealed class StackedCardsTests : HangarWidgetTest
{
    /// <summary>
    /// Template ids of the shipped rule set. A wounded copy of the first is marked injured, one of
    /// the second damaged.
    /// </summary>
    private const int Pilot = 202;
    private const int Colossar = 211;

    [Fact]
    public void A_stack_of_seven_copies_shows_the_best_as_a_piece_four_fading_mock_cards_and_x_7()
    {
        // Rank 3 occurs once, at index 2, so only that copy can be the top piece.
        var ranks = new[] { 1, 1, 3, 2, 1, 1, 2 };
        var copies = ranks.Select(r => Copy(Pilot, rank: r)).ToArray();
        var stack = Stack("pilot_operative", copies);
        Host.RunFrames(1);

        var fan = Fan(stack);
        Assert.Equal(5, fan.Length);
        Assert.Equal("piece:" + copies[2].instanceId, fan[0]);
        Assert.All(fan.Skip(1), f => Assert.StartsWith("mock:", f));
        Assert.Equal(7, stack.CardCount);
        // Seven copies less one piece and four mock cards leave two, which stay in the stack
        // without an object.
        Assert.Equal(2, stack.Entries.Count(e => e.Object is null));
        var alphas = Container(stack).Children.Skip(1).Select(c => c.GetComponent<StackedMockCard>()!.Tint.A).ToArray();
        // Stack's default tint has an alpha of 0.9, and each mock card further back loses a fifth
        // of it: 0.72, 0.54, 0.36, 0.18.
        Assert.Equal(new[] { 0.9f * 0.8f, 0.9f * 0.6f, 0.9f * 0.4f, 0.9f * 0.2f }, alphas, new FloatComparer(0.0001f));
        Assert.Equal("x 7", stack.StackSizeText!.Text);
        Assert.True(stack.StackSizeText.Node.ActiveInHierarchy);
        Assert.True(stack.StackSizeBadge!.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_single_copy_has_no_badge_and_a_better_copy_added_later_takes_the_top_turning_the_old_top_into_a_mock()
    {
        var first = Copy(Pilot, rank: 1);
        var stack = Stack("pilot_operative", first);
        Assert.False(stack.StackSizeText!.Node.ActiveSelf);
        var better = Copy(Pilot, rank: 2);

        // The better copy arrives when the first is already shown as a piece, so the stack has to
        // swap objects and not just insert one.
        stack.AddCard(better);
        Host.RunFrames(1);

        Assert.Equal(new[] { "piece:" + better.instanceId, "mock:" + first.instanceId }, Fan(stack));
        Assert.Equal("x 2", stack.StackSizeText.Text);
        // The old top piece went back to the pool.
        Assert.Single(Pool.GetActiveTokens());
    }

    /// <summary>
    /// A negative sign puts a in front. Being home outweighs everything else: rank 5 with 900 xp on
    /// a mission still goes behind rank 1 with none. Between two copies that are both away, rank
    /// decides again. In the last row rank alone, 1 against 3, already gives the sign.
    /// </summary>
    public static TheoryData<int, int, ePvECardState, int, int, ePvECardState, int> Orders => new()
    {
        // a's rank, xp, state; b's rank, xp, state; the sign of CompareCard(a, b)
        { 3, 0, ePvECardState.None, 1, 0, ePvECardState.None, -1 },
        { 2, 10, ePvECardState.None, 2, 50, ePvECardState.None, 1 },
        { 2, 10, ePvECardState.None, 2, 10, ePvECardState.None, 0 },
        { 5, 900, ePvECardState.OnMission, 1, 0, ePvECardState.None, 1 },
        { 1, 0, ePvECardState.None, 5, 900, ePvECardState.OnMission, -1 },
        { 5, 0, ePvECardState.OnMission, 1, 0, ePvECardState.OnMission, -1 },
        { 1, 0, ePvECardState.Casualty, 3, 0, ePvECardState.None, 1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Copies_go_home_before_away_then_by_rank_then_by_xp(int rankA, int xpA, ePvECardState stateA, int rankB, int xpB, ePvECardState stateB, int sign)
    {
        var a = Copy(Pilot, rankA, xpA, stateA);
        var b = Copy(Pilot, rankB, xpB, stateB);
        // Only the sign is compared, as the size of the result carries no meaning for the order.
        Assert.Equal(sign, Math.Sign(StackedCards.CompareCard(a, b)));
        // A missing card goes behind a real one, whichever side it is on.
        Assert.True(StackedCards.CompareCard(null, a) > 0 && StackedCards.CompareCard(a, null) < 0);
    }

    [Fact]
    public void A_copy_away_on_a_mission_stays_behind_every_copy_at_home_and_alone_on_top_wears_its_time_left()
    {
        HangarLinks.MissionTimeRemaining = static _ => TimeSpan.FromMinutes(90);
        var away = Copy(Pilot, rank: 5, state: ePvECardState.OnMission);
        var home = Copy(Pilot, rank: 1);

        var mixed = Stack("pilot_operative", away, home);
        var alone = Stack("pilot_operative", Copy(Colossar, rank: 2, state: ePvECardState.OnMission));
        Host.RunFrames(1);

        Assert.Equal(new[] { "piece:" + home.instanceId, "mock:" + away.instanceId }, Fan(mixed));
        var indicator = Container(alone).GetComponentInChildren<PVETokenIndicator>()!;
        Assert.Equal(PVETokenIndicator.State.OnMission, indicator.CurrentState);
        Assert.Equal($"<b>ON MISSION</b>\n<size=80%>{UIUtils.ConvertTimeSpanToDisplayString(TimeSpan.FromMinutes(90))}</size>", indicator.Message);
        // The away copy in the mixed stack is only a mock card behind the piece, and the mark
        // belongs to a piece, so none appears.
        Assert.Null(Container(mixed).GetComponentInChildren<PVETokenIndicator>());
    }

    [Fact]
    public void A_wounded_copy_is_marked_injured_or_damaged_and_a_copy_on_an_unknown_mission_wears_nothing()
    {
        var pilot = Stack("pilot_operative", Copy(Pilot, state: ePvECardState.Casualty));
        var colossar = Stack("colossar_assault", Copy(Colossar, state: ePvECardState.Casualty));
        var unknown = Copy(Pilot, state: ePvECardState.OnMission);
        var lost = Stack("pilot_operative", unknown);
        Host.RunFrames(1);

        Assert.Equal(PVETokenIndicator.InjuredText, Container(pilot).GetComponentInChildren<PVETokenIndicator>()!.Message);
        Assert.Equal(PVETokenIndicator.DamagedText, Container(colossar).GetComponentInChildren<PVETokenIndicator>()!.Message);
        // With no time known for its mission, the copy gets an error in the log instead of a mark.
        Assert.Null(Container(lost).GetComponentInChildren<PVETokenIndicator>());
        Assert.True(Logs.Has(CardClient.Shell.LogLevel.Error, $"Unknown mission for card pilot_operative #{unknown.instanceId}."));
    }

    [Fact]
    public void The_mission_mark_counts_down_by_its_own_clock_and_goes_with_its_piece()
    {
        // The link gives 2 seconds whenever it is asked, so the mark can only reach Complete by
        // counting down itself.
        HangarLinks.MissionTimeRemaining = static _ => TimeSpan.FromSeconds(2);
        var stack = Stack("pilot_operative", Copy(Pilot, state: ePvECardState.OnMission));
        var indicator = Container(stack).GetComponentInChildren<PVETokenIndicator>()!;

        RunSeconds(2.2f);
        Assert.Equal(PVETokenIndicator.State.Complete, indicator.CurrentState);
        Assert.Equal(PVETokenIndicator.CompleteText, indicator.Message);

        // The piece goes back to the pool rather than being destroyed, so the mark has to be
        // removed on its own and must not stay on a piece that will be reused.
        Pool.DestroyToken(Container(stack).GetComponentInChildren<TokenView>());
        Host.RunFrames(2);
        Assert.False(indicator.Alive());
    }

    [Fact]
    public void Copies_lent_out_come_best_last_and_given_back_settle_into_one_piece_and_mock_cards()
    {
        var copies = new[] { Copy(Pilot, rank: 2), Copy(Pilot, rank: 1), Copy(Pilot, rank: 3) };
        var stack = Stack("pilot_operative", copies);

        var lent = stack.ExtractCards();
        // The copies were added with ranks 2, 1, 3 and come out as 1, 2, 3, the reverse of the
        // order in which the stack shows them.
        Assert.Equal(new[] { 1, 2, 3 }, lent.Select(p => (int)p.GetCard()!.rank).ToArray());
        Assert.True(stack.IsEmpty);

        stack.ReturnCardsToStack(lent);
        // The returned pieces move back over several frames, and the fan is only final once the
        // stack has stopped animating.
        Assert.True(Host.RunUntil(() => !stack.IsAnimating, 600));

        Assert.Equal(new[] { "piece:" + copies[2].instanceId, "mock:" + copies[0].instanceId, "mock:" + copies[1].instanceId }, Fan(stack));
        Assert.Equal("x 3", stack.StackSizeText!.Text);
        // All three copies were lent as pieces. Two became mock cards on their return, so their
        // pieces must be back in the pool.
        Assert.Single(Pool.GetActiveTokens());
    }

    [Fact]
    public void A_dropship_takes_its_slotted_copies_first_then_in_edit_mode_copies_that_may_join_up_to_its_limit()
    {
        var slotted = Copy(Pilot, rank: 1);
        var away = Copy(Pilot, rank: 4, state: ePvECardState.OnMission);
        var best = Copy(Pilot, rank: 3);
        var other = Copy(Pilot, rank: 2);
        var stack = Stack("pilot_operative", slotted, away, best, other);

        // The slotted copy takes the first of the two places although its rank is the lowest. For
        // the last place the rank 4 copy is passed over because it is on a mission, and rank 3
        // wins over rank 2.
        var taken = stack.ExtractDropshipCards(new[] { slotted.instanceId }, editMode: true, maximum: 2);

        Assert.Equal(new[] { slotted.instanceId, best.instanceId }, taken.Select(p => p.GetCard()!.instanceId).ToArray());
        // Sorted by id, since the test is about which copies remain and not about their order.
        Assert.Equal(new[] { away.instanceId, other.instanceId }, stack.Entries.Select(e => e.Card.instanceId).OrderBy(i => i).ToArray());
        Assert.Equal("x 2", stack.StackSizeText!.Text);
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Two values within the tolerance count as equal and so must share a hash code. A hash
        /// made from the value could differ between them, while a constant cannot.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
