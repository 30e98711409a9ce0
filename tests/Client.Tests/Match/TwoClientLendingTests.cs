using CardClient.LocalServer.Matches;
using CardClient.Rules;

namespace CardClient.Tests.Match;

/// <summary>
/// A relay (a support unit that lends its health to the friendly units of its region) returned to its
/// owner's hand by the other player, played again, and then destroyed, with decks in a fixed order: the
/// borrower never carries more than the one record of the relay in play, the other player's copy holds a
/// placeholder for the relay while it is in its owner's hand, and after every event both clients' copies
/// equal the server's (health included, when the relay is hit).
/// </summary>
public sealed class TwoClientLendingTests : TwoClientTable
{
    private const int Relay = 7;
    private const int Borrower = 6;
    private const int Recall = 107;
    private const int Blast = 106;

    public TwoClientLendingTests()
        : base(TestRulesetContent.Folder)
    {
    }

    /// <summary>The top of a deck is its last card: seat 0 draws a pilot, the relay and a pilot; seat 1 a pilot, the recall and a damage burn.</summary>
    private static readonly MatchDropship[] Dropships =
    {
        new(100, new[] { 210, 210, 210, 210, 210, 200, 1204, 200 }, new[] { 400, 400, 400 }),
        new(101, new[] { 210, 210, 210, 210, 210, 300, 1401, 200 }, new[] { 400, 400, 400 }),
    };

    [Fact]
    public void A_relay_returned_to_the_hand_lends_again_once_when_it_is_played_again_and_every_copy_follows_the_server()
    {
        Open(Dropships, 1, shuffle: false);
        Act(0, "the opening swap of player 0", g => g.DoInitialSwap(0, Array.Empty<int>(), null, false, false));
        Act(1, "the opening swap of player 1", g => g.DoInitialSwap(1, Array.Empty<int>(), null, false, false));

        Deploy(0, Relay, RegionEnum.Player0, 0);
        Deploy(0, Borrower, RegionEnum.Player0, 1);
        Assert.Equal(new[] { 1, 1, 1 }, Lent());
        PassTurn(0);

        Deploy(1, Recall, RegionEnum.Player0, 0);
        Assert.Equal(new[] { 0, 0, 0 }, Lent());
        Assert.Equal(0, Assert.Single(Seats[1].State.players[0].hand.cards, c => c.instanceId == Relay).templateId);
        Assert.Equal(1204, Assert.Single(Seats[0].Me.hand.cards, c => c.instanceId == Relay).templateId);
        PassTurn(1);

        Deploy(0, Relay, RegionEnum.Player0, 0);
        Assert.Equal(new[] { 1, 1, 1 }, Lent());
        Assert.Equal(new[] { 5, 5, 5 }, BorrowerHealth());
        PassTurn(0);

        Deploy(1, Blast, RegionEnum.Player0, 0);
        Assert.Equal(new[] { 3, 3, 3 }, BorrowerHealth());
        Assert.All(Seats, s => Assert.Equal((0, 0), (s.Random.Draws, s.Match.Reloads)));
    }

    /// <summary>The seat's card onto the slot, as its client lists the deploy.</summary>
    private void Deploy(int seat, int card, RegionEnum region, int slot)
    {
        var action = MatchAction.Deploy(seat, card, 0, 0, TargetableArea.UnitStack, region, slot, 0);
        using (Seats[seat].Match.Enter())
            Assert.Contains(action, Legal(Seats[seat]));
        Act(seat, $"{action}", g => action.Post(g, false));
    }

    private void PassTurn(int seat)
    {
        Act(seat, $"the end-of-turn step of player {seat}", g => g.TriggerEndTurnTraits(seat, false));
        Act(seat, $"the end of player {seat}'s turn", g => g.EndTurn(seat, false, Array.Empty<int>()));
    }

    private static List<MatchAction> Legal(Seat seat)
    {
        var list = new List<MatchAction>();
        seat.State.GetLegalActions(seat.Index, false, list);
        return list;
    }

    /// <summary>The relay's records on the borrower: on the server's copy, then on each client's.</summary>
    private int[] Lent() => Copies(m => Card(m, Borrower)?.activeData?.activeTraits?.Count(a => a.traitSourceId == 1204) ?? -1);

    private int[] BorrowerHealth() => Copies(m => Card(m, Borrower)?.GetCurrentHealth(false) ?? -1);

    private int[] Copies(Func<CCG, int> read)
    {
        var server = Play.Read(g => read(g.gameState!));
        var clients = Seats.Select(s =>
        {
            using (s.Match.Enter())
                return read(s.State);
        });
        return clients.Prepend(server).ToArray();
    }

    private static Card? Card(CCG match, int id) => match.FindTraitActor(0, id);
}
