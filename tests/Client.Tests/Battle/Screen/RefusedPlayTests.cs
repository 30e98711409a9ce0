/*
 * Checks which single reason RefusedPlay gives when several apply: the turn comes first, then the
 * cost, then a taken place, and NotThere is what remains.
 */
using CardClient.Battle;

namespace CardClient.Tests.Battle.Screen;

public sealed class RefusedPlayTests
{
    /// <summary>
    /// The columns follow ForCard's parameters: local turn, cost, command, place taken. A cost of 9
    /// with 0 command on a taken place still gives NotYourTurn, and a cost of 3 with 3 command
    /// counts as affordable.
    /// </summary>
    public static TheoryData<bool, int, int, bool, string> Cards() => new()
    {
        { false, 1, 5, false, RefusedPlay.NotYourTurn },
        { false, 9, 0, true, RefusedPlay.NotYourTurn },
        { true, 4, 3, true, RefusedPlay.NoCommand },
        { true, 3, 3, true, RefusedPlay.PlaceTaken },
        { true, 3, 3, false, RefusedPlay.NotThere },
        { true, 0, 0, false, RefusedPlay.NotThere },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_refused_card_is_told_the_first_reason_a_player_would_check(bool localTurn, int cost, int command, bool taken, string expected) =>
        Assert.Equal(expected, RefusedPlay.ForCard(localTurn, cost, command, taken));

    [Theory]
    [InlineData(true, RefusedPlay.NotThere)]
    [InlineData(false, RefusedPlay.NotYourTurn)]
    public void A_refused_unit_is_told_whether_it_is_the_turn_or_the_place(bool localTurn, string expected) =>
        Assert.Equal(expected, RefusedPlay.ForUnit(localTurn));
}
