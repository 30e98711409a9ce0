/*
 * Reads lists of cards from a JSON fixture and rebuilds them as the client would before use. Load
 * picks a card from a named list, lets GenerateAndInit turn it into the class its template asks
 * for, and then calls InitActiveData on the result. The tests check that match state from the JSON
 * survives this, that nested cards and applied effects are bound to live objects, and that unfit
 * data is replaced.
 */
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules;

/// <summary>Cards as the match and the inventory carry them, rebuilt against the test rule set.</summary>
public class CardLoadingFromJsonTests : RulesTest
{
    private readonly CardsRuleset _cards = LoadRuleset().cardsRuleset!;
    /// <summary>
    /// An instance field, so each test case reads the fixture afresh and may change its cards
    /// without touching another test.
    /// </summary>
    private readonly OrderedDictionary<string, List<Card>> _fixture =
        JsonMapper.Read<OrderedDictionary<string, List<Card>>>(Fixture("match-cards.json"))!;

    /// <summary>
    /// Continues with the card that GenerateAndInit returns, since that can be a new object of
    /// another class than the one in the list.
    /// </summary>
    private Card Load(string list, int index)
    {
        var card = _fixture[list][index].GenerateAndInit(_cards, null);
        card.InitActiveData(_cards, null);
        return card;
    }

    [Fact]
    public void A_hand_card_read_as_a_plain_card_becomes_its_template_class_and_keeps_its_match_state()
    {
        var read = _fixture["playerHand"][1];
        // Taken before loading, so that the check below can show the rebuilt card holds the same
        // data object and not a copy.
        var readData = read.activeData;

        var card = Load("playerHand", 1);

        var pilot = Assert.IsType<UnitCard>(card);
        Assert.Same(readData, pilot.activeData);
        // Current health 2 against a maximum of 3 shows that damage from the match is kept and not
        // refilled from the template.
        Assert.Equal(2, ((ActiveUnitCardData)pilot.activeData!).currentHealth);
        Assert.Equal((2, 3, BundleId.PortraitBase), ((int)pilot.attack, (int)pilot.maxHealth, pilot.bundle));
    }

    [Fact]
    public void An_activation_flag_array_that_does_not_fit_the_traits_is_logged_and_replaced_by_a_cleared_one()
    {
        var secret = Load("playerHand", 3);

        // The cleared array has one flag for the secret's one trait; loading goes on after the
        // error is logged.
        Assert.Equal(new[] { false }, secret.activeData!.traitActivated);
        Assert.Contains("Active Data Init for card 19 - traitActivated is invalid!", Errors);
    }

    [Fact]
    public void The_opponents_hidden_hand_stays_placeholders()
    {
        var hidden = Enumerable.Range(0, 2).Select(i => Load("opponentHand", i)).ToList();

        // Template id 0 marks a card the player may not see. It loads without an error and keeps
        // its instance id and owner, whereas an unknown id such as 999 is logged.
        Assert.All(hidden, c => Assert.Equal((0, (sbyte)1), (c.templateId, c.activeData!.owner)));
        Assert.Equal(new[] { 31, 32 }, hidden.Select(c => c.instanceId));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_board_unit_rebuilds_its_pilot_and_secrets_and_binds_its_applied_effects()
    {
        var colossar = Assert.IsType<UnitCard>(Load("board", 0));

        var pilot = Assert.IsType<UnitCard>(colossar.embarkedPilot);
        var secret = Assert.Single(colossar.secrets!);
        Assert.Equal(310, secret.GetTemplate()!.cardId);
        Assert.Equal((2, 3), ((int)pilot.attack, (int)pilot.maxHealth));
        // Nested cards are found by instance id together with owner, here 1, so both must survive
        // the rebuild.
        Assert.Same(pilot, colossar.FindTraitActor(22, 1));
        Assert.Same(secret, colossar.FindTraitActor(23, 1));

        var armed = Assert.Single(colossar.activeData!.activeTraits!);
        Assert.IsType<TraitTrigger>(armed.GetTraitInfo());
        // The effect's target is resolved to the rebuilt card itself, not to the object that was
        // read.
        Assert.Same(colossar, armed.GetTraitTarget());
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_applied_effect_whose_source_is_its_own_card_binds_to_that_card()
    {
        var pilot = Load("board", 1);

        var stealth = Assert.Single(pilot.activeData!.activeTraits!);
        Assert.IsType<CombatManipulationPassive>(stealth.GetTraitInfo());
        Assert.Same(pilot, stealth.GetTraitSource());
        Assert.Same(pilot, stealth.GetTraitTarget());
        // The first question takes the id of the trait the effect came from, the second the id of
        // the effect within it.
        Assert.True(pilot.HasActiveSourceTrait(530));
        Assert.True(pilot.HasActiveTraitEffect(1));
    }

    [Fact]
    public void A_collection_card_reads_its_availability_from_its_game_data()
    {
        var card = Load("collection", 0);

        Assert.True(card.PvEIsCasualty());
        Assert.False(card.PvECanShowInDropship());
        Assert.Equal((3, 1, 12, 2), (card.availability!.pve_region, card.availability.pve_faction,
            card.availability.pve_missionid, card.availability.pve_missionstageindex));
    }

    [Fact]
    public void A_collection_card_without_a_type_member_becomes_its_template_class()
    {
        Assert.IsType<UnitCard>(Load("collection", 2));
        Assert.IsType<ResourceCard>(Load("collection", 1));
    }

    [Fact]
    public void Every_fixture_card_written_after_loading_reads_back_to_the_same_JSON()
    {
        foreach (var (list, cards) in _fixture)
        {
            for (var i = 0; i < cards.Count; i++)
            {
                // Writes the rebuilt card, reads that text and writes it again without the rule
                // set, so a value lost in reading shows up as a difference. The message names the
                // list and index that failed.
                var written = JsonMapper.WriteWithTypeNames(Load(list, i));
                var again = JsonMapper.WriteWithTypeNames(JsonMapper.Read<Card>(written));

                Assert.True(JToken.DeepEquals(JToken.Parse(written), JToken.Parse(again)), $"{list}[{i}]");
            }
        }
    }

    [Fact]
    public void Per_match_data_read_without_its_class_is_replaced_by_data_of_the_card_class_that_keeps_its_content()
    {
        // The data names no class, so it cannot be used as it is for a Colossar, which needs
        // ActiveUnitCardData. The owner and the applied effect must move into the new object, and
        // the empty flag array must not count as a misfit.
        var read = JsonMapper.Read<Card>("{\"instanceId\":8,\"templateId\":210,\"rank\":1,\"activeData\":{\"owner\":1,\"traitActivated\":[],\"activeTraits\":[{\"traitSourceId\":530,\"traitEffectId\":1}]}}")!;

        var colossar = read.GenerateAndInit(_cards, null);
        colossar.InitActiveData(_cards, null);

        var data = Assert.IsType<ActiveUnitCardData>(colossar.activeData);
        Assert.Equal(1, data.owner);
        Assert.Equal(530, Assert.Single(data.activeTraits!).traitSourceId);
        Assert.False(Logs.Has(LogLevel.Error, "traitActivated"));
    }
}
