/*
 * Asks a loaded match where cards stand, which stacks hold them, which slots are free and which
 * card of a type ranks highest. Most tests read the fixture in _play, and those that need another
 * starting position load a second script with edited JSON. Two answers depend on earlier calls:
 * GetSourceRegion tells the region of the board's latest search, and CardUtility works on the
 * current match, which the tests provide by calling it inside _play.Run.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// The board fixture: player 0's region [11 Colossar, 12 pilot, empty, 13 support], the Control row
/// [empty, empty, 14 pilot of player 0, empty, empty], player 1's region [21 Colossar carrying pilot 22 and
/// secret 23, 24 pilot, empty, empty]; player 0 holds 15 to 19 and offers 41, player 1 holds placeholders 31 to 33.
/// </summary>
public class BoardQueryTests : RulesTest
{
    /// <summary>
    /// Loaded anew for each test case, since xUnit creates a new instance each time; tests may
    /// therefore move cards or add effects without disturbing one another.
    /// </summary>
    private readonly MatchScript _play = MatchScript.Load("match-board.json");

    private CCG Match => _play.Match;

    [Theory]
    [InlineData(1, 22, RegionEnum.Player1)]
    [InlineData(1, 23, RegionEnum.Player1)]
    [InlineData(0, 14, RegionEnum.Control)]
    [InlineData(0, 11, RegionEnum.Player0)]
    public void A_board_card_is_found_by_instance_id_and_owner_with_the_region_it_stands_in(int owner, int id, RegionEnum region)
    {
        var card = Match.FindTraitActor(owner, id);

        Assert.Equal((id, (sbyte)owner), (card!.instanceId, card.activeData!.owner));
        // Read straight after the search, because the board keeps only the region of its latest
        // search.
        Assert.Equal(region, Match.board.GetSourceRegion());
        Assert.Equal(region, Match.GetTraitActorRegion(owner, id));
    }

    [Theory]
    [InlineData(0, 15, "hand")]
    [InlineData(0, 25, "discard")]
    [InlineData(0, 90, "commander")]
    [InlineData(1, 31, "hand")]
    public void A_card_its_player_holds_is_found_in_the_players_containers_and_stands_in_no_region(int owner, int id, string where)
    {
        var player = Match.players[owner];
        var expected = where switch
        {
            "hand" => player.hand.FindCard(id),
            "discard" => player.discard.FindCard(id),
            _ => player.commander!.primaryCard,
        };

        Assert.Same(expected, Match.FindTraitActor(owner, id));
        // NumRegions is the answer for "in no region"; it is not an index into the board's
        // regions.
        Assert.Equal(RegionEnum.NumRegions, Match.GetTraitActorRegion(owner, id));
    }

    [Fact]
    public void A_card_asked_for_with_another_owner_is_not_found()
    {
        Assert.Null(Match.FindTraitActor(1, 11));
        Assert.Equal(RegionEnum.NumRegions, Match.GetTraitActorRegion(1, 11));
        // An owner number with no player behind it gives null and does not throw.
        Assert.Null(Match.FindTraitActor(5, 11));
    }

    [Fact]
    public void The_stack_of_a_secret_or_a_pilot_is_the_stack_of_the_card_that_carries_it()
    {
        var colossarStack = Match.board.regions[1].slots[0];
        var secret = Match.FindTraitActor(1, 23);
        var pilot = Match.FindTraitActor(1, 22);

        Assert.Same(colossarStack, Assert.Single(Match.FindCardStack(secret)));
        Assert.Same(colossarStack, Assert.Single(Match.FindCardStack(pilot)));
        // A commander's stack belongs to its player and not to a board region, yet the same search
        // finds it. A hand card has no stack, so its result is empty.
        Assert.Same(Match.players[1].commander, Assert.Single(Match.FindCardStack(Match.FindTraitActor(1, 91))));
        Assert.Empty(Match.FindCardStack(Match.FindTraitActor(0, 15)));
    }

    [Fact]
    public void Looking_for_the_stack_of_no_card_finds_none_and_warns()
    {
        Assert.Empty(Match.FindCardStack(null));
        Assert.True(Logs.Has(LogLevel.Warning, "CARDSTACK ERROR - Trying to Find a NULL card"));
    }

    [Theory]
    [InlineData(41, 0, "offer")]
    [InlineData(31, 1, "hand")]
    [InlineData(22, 1, "board")]
    [InlineData(11, -1, "none")]
    [InlineData(41, 1, "none")]
    public void The_card_utility_finds_a_card_of_the_current_match_on_the_board_on_offer_or_in_hand(int id, int owner, string where)
    {
        // Id and owner must both match: 41 is player 0's offer and is not found for player 1, and
        // owner -1 does not work as a wildcard for card 11.
        var found = _play.Run(_ => CardUtility.Find(id, owner));

        object? expected = where switch
        {
            "offer" => Match.players[0].supportDeck.GetCurrent(),
            "hand" => Match.players[1].hand.FindCard(id),
            "board" => Match.board.regions[1].slots[0].primaryCard!.GetEmbarkedPilot(),
            _ => null,
        };
        Assert.Same(expected, found);
    }

    [Fact]
    public void Without_a_current_match_the_card_utility_finds_nothing()
    {
        Assert.Null(CardUtility.Find(11, 0));
        // Called outside Run on purpose: even player 0's own card does not count as local when
        // there is no current match.
        Assert.False(CardUtility.IsLocal(Match.FindTraitActor(0, 11)));
    }

    [Fact]
    public void The_card_utility_answers_owner_side_embarking_and_secret_holder_from_the_current_match()
    {
        var colossar = Match.FindTraitActor(1, 21);
        var pilot = Match.FindTraitActor(1, 22);
        var own = Match.FindTraitActor(0, 13);

        // All the questions are asked within one Run, because the utility needs the current match
        // to answer them.
        var answers = _play.Run(_ => (
            owner: CardUtility.FindOwner(pilot),
            local: CardUtility.IsLocal(own),
            remote: CardUtility.IsRemote(pilot),
            nullRemote: CardUtility.IsRemote(null),
            repeater: CardUtility.IsRepeater(own),
            embarkedSearched: CardUtility.IsEmbarkedPilot(pilot, true),
            embarkedPlain: CardUtility.IsEmbarked(pilot, false),
            colossar: CardUtility.IsEmbarkedColossar(colossar, false),
            holder: CardUtility.GetSecretHolder(Match.FindTraitActor(1, 23))));

        Assert.Same(Match.players[1], answers.owner);
        // Null counts as remote. The carried pilot 22 is recognised when the flag asks for a
        // search, while IsEmbarked with false answers no for the same card.
        Assert.Equal((true, true, true, true, true, false, true), (answers.local, answers.remote, answers.nullRemote,
            answers.repeater, answers.embarkedSearched, answers.embarkedPlain, answers.colossar));
        Assert.Same(colossar, answers.holder);
    }

    [Theory]
    [InlineData(RegionEnum.Control, 0, false)]
    [InlineData(RegionEnum.Control, 1, true)]
    [InlineData(RegionEnum.Control, 3, true)]
    [InlineData(RegionEnum.Control, 4, false)]
    [InlineData(RegionEnum.Player0, 0, true)]
    [InlineData(RegionEnum.Player1, 3, true)]
    public void Only_the_listed_Control_slots_take_a_Colossar_while_every_player_slot_does(RegionEnum region, int slot, bool takes)
    {
        Assert.Equal(takes, Match.board.GetRegion(region)!.IsColossarSlotIndex(slot));
    }

    [Fact]
    public void A_template_without_Colossar_slots_lets_every_Control_slot_take_one_and_forbids_pushes_there()
    {
        // Game template 2 lists no Colossar slots, and an empty list means no restriction: slots 0
        // to 4 of the Control row all accept one.
        var play = MatchScript.Load("match-board.json", json => json["gameState"]!["gameTemplateId"] = 2);
        var control = play.Match.board.regions[2];

        Assert.All(Enumerable.Range(0, 5), i => Assert.True(control.IsColossarSlotIndex(i)));
        Assert.False(control.IsSlotIndependent());
        Assert.True(play.Match.board.regions[0].IsSlotIndependent());
    }

    [Theory]
    [InlineData(RegionEnum.Player0, 2, false, true)]
    [InlineData(RegionEnum.Player0, 0, false, false)]
    [InlineData(RegionEnum.Control, 1, true, true)]
    [InlineData(RegionEnum.Control, 0, true, false)]
    [InlineData(RegionEnum.Control, 2, false, false)]
    [InlineData(RegionEnum.Control, -1, false, false)]
    [InlineData(RegionEnum.Control, 5, false, false)]
    public void A_slot_is_empty_without_a_primary_card_and_for_a_Colossar_only_where_one_may_stand(RegionEnum region, int slot, bool colossarOnly, bool empty)
    {
        // Control slot 0 has no card but fails when a Colossar must fit, and slot 2 is taken by
        // pilot 14. Indexes outside the row, -1 and 5, answer false and do not throw.
        Assert.Equal(empty, Match.board.GetRegion(region)!.IsSlotEmpty(slot, colossarOnly));
    }

    [Theory]
    [InlineData(RegionEnum.Player0, false, false, 2)]
    [InlineData(RegionEnum.Player0, false, true, 2)]
    [InlineData(RegionEnum.Player1, false, false, 2)]
    [InlineData(RegionEnum.Player1, false, true, 3)]
    [InlineData(RegionEnum.Control, false, false, 0)]
    [InlineData(RegionEnum.Control, false, true, 4)]
    [InlineData(RegionEnum.Control, true, false, 1)]
    [InlineData(RegionEnum.Control, true, true, 3)]
    public void The_first_empty_slot_is_searched_from_slot_0_or_from_the_last_slot(RegionEnum region, bool colossarOnly, bool reverse, int slot)
    {
        var row = Match.board.GetRegion(region)!;

        // With 14 in slot 2, Control has 0, 1, 3 and 4 free: the search gives 0 forwards and 4
        // backwards. For a Colossar only 1 and 3 remain, so it gives 1 and 3. Player 0's region
        // has one gap, slot 2, found from both ends.
        Assert.Equal(slot, row.GetEmptyCardStackIndex(colossarOnly, reverse));
        Assert.Same(row.slots[slot], row.FindEmptyCardStack(colossarOnly, reverse));
    }

    [Fact]
    public void A_full_row_has_no_empty_slot()
    {
        var row = Match.board.regions[0];
        // Slot 2 is the region's only gap, and RemoveCard returns the card it takes from the hand,
        // so this fills the row.
        row.slots[2].primaryCard = Match.players[0].hand.RemoveCard(16);

        Assert.False(row.HasEmpty());
        Assert.Equal(-1, row.GetEmptyCardStackIndex(false, false));
        Assert.Null(row.FindEmptyCardStack(false, true));
        Assert.True(Match.board.regions[2].HasEmpty());
    }

    [Theory]
    [InlineData(RegionEnum.Player1, 22, 1, 0)]
    [InlineData(RegionEnum.Player1, 24, 1, 1)]
    [InlineData(RegionEnum.Control, 14, 0, 2)]
    [InlineData(RegionEnum.Player0, 24, 1, -1)]
    public void The_slot_of_a_card_is_the_slot_of_the_stack_that_holds_it(RegionEnum region, int id, int owner, int slot)
    {
        // The carried pilot 22 reports slot 0, where its Colossar 21 stands. Only the asked region
        // is searched, so 24 gives -1 in player 0's region.
        Assert.Equal(slot, Match.board.GetRegion(region)!.GetCardStackIdx(id, owner));
    }

    [Fact]
    public void The_board_finds_the_stack_of_a_card_and_remembers_its_region()
    {
        var stack = Match.board.FindCard(23, 1);

        Assert.Same(Match.board.regions[1].slots[0], stack);
        Assert.Equal(RegionEnum.Player1, Match.board.GetSourceRegion());

        Assert.Null(Match.board.FindCard(23, 0));
        // A failed search resets the remembered region, so Player1 from the search before does not
        // linger.
        Assert.Equal(RegionEnum.NumRegions, Match.board.GetSourceRegion());
    }

    [Fact]
    public void The_top_card_of_a_type_is_the_one_with_most_XP_and_a_tie_keeps_the_board_card()
    {
        Assert.Equal(12, Match.FindTopCard(CardType.Pilot, 0)!.instanceId);
        // Having a card of the type is not enough: Colossar 11 and pilots 22 and 24 are on the
        // board, yet both searches return null. The next test finds 22 once it has XP.
        Assert.Null(Match.FindTopCard(CardType.Colossar, 0));
        Assert.Null(Match.FindTopCard(CardType.Pilot, 1));
    }

    [Fact]
    public void The_top_card_search_takes_the_pilot_a_Colossar_carries()
    {
        // Only the XP of carried pilot 22 changes; on the unchanged fixture the same search
        // returns null.
        var play = MatchScript.Load("match-board.json", json =>
            json.SelectToken("gameState.board.regions[1].slots[0].primaryCard.embarkedPilot.xp")!.Replace(5));

        Assert.Equal(22, play.Match.FindTopCard(CardType.Pilot, 1)!.instanceId);
    }

    [Fact]
    public void A_rebuilt_match_keeps_the_opponents_hand_hidden_and_gives_board_cards_their_classes_and_effects()
    {
        // Hidden cards are plain Card objects with template id 0, so nothing but their instance
        // ids is known.
        Assert.All(Match.players[1].hand.cards, c => Assert.Equal((typeof(Card), 0), (c.GetType(), c.templateId)));
        Assert.Equal(new[] { 31, 32, 33 }, Match.players[1].hand.cards.Select(c => c.instanceId));

        var colossar = Assert.IsType<UnitCard>(Match.board.regions[1].slots[0].primaryCard);
        Assert.Equal((3, 2), ((int)colossar.attack, (int)colossar.defense));
        var armed = Assert.Single(colossar.activeData!.activeTraits!);
        // The Colossar's one active trait points back to the same secret object that the board
        // search returns, not to a copy.
        Assert.Same(Match.FindTraitActor(1, 23), armed.GetTraitSource());

        var commander = Assert.IsType<CommanderCard>(Match.players[0].commander!.primaryCard);
        Assert.Same(Match.players[0], commander.GetPlayer());
        Assert.Equal(10, commander.GetCurrentHealth(false));
        Assert.Equal((900, 901), (Match.GetPilotEmbarkTrait()!.traitId, Match.GetColossarPilotEmbarkTrait()!.traitId));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Only_a_battle_effect_on_another_players_card_makes_an_attack_face_intercept()
    {
        var target = Match.FindTraitActor(1, 24)!;
        var intercept = target.Apply(new AlwaysIntercept());
        // HasInterceptBattleEffect looks at the match's battle effects, so the applied effect is
        // also entered there. It sits on player 1's card and therefore counts against player 0 but
        // not against player 1.
        Match.GetBattleEffects().Add(intercept);

        Assert.True(Match.HasInterceptBattleEffect(0));
        Assert.False(Match.HasInterceptBattleEffect(1));
    }

    /// <summary>
    /// Overrides the intercept question alone; other rule questions get the base class's answers.
    /// </summary>
    private sealed class AlwaysIntercept : BaseTraitEffect
    {
        public override bool IsIntercept(ActiveTrait active) => true;
    }
}
