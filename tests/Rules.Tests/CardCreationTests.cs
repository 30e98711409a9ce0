/*
 * Follows a card from its template into a match: the class it is made as, the statistics and
 * traits it receives, its cost, its reset, its JSON form and its action bits. Most tests get a
 * card from Generate, which looks up the ranked template, makes the card, sets it up and then
 * prepares its per-match data. Tests that need a special template change the loaded rule set
 * before they generate. xUnit creates the class anew for each test case, so every case runs its
 * own LoadRuleset.
 */
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules;

public class CardCreationTests : RulesTest
{
    private readonly Ruleset _ruleset = LoadRuleset();

    private CardsRuleset Cards => _ruleset.cardsRuleset!;

    /// <summary>
    /// Setup copies the statistics and InitActiveData then works on the per-match data, in that
    /// order. Changes to a template must come before this call, because the card takes its values
    /// from the template here.
    /// </summary>
    private Card Generate(int templateId, int rank = 1)
    {
        var card = Cards.GetCardTemplate(templateId, rank)!.GenerateCard(Cards)!;
        card.Setup();
        card.InitActiveData(Cards, null);
        return card;
    }

    [Theory]
    [InlineData(100, typeof(CommanderCard), typeof(ActiveCardData))]
    [InlineData(200, typeof(UnitCard), typeof(ActiveUnitCardData))]
    [InlineData(230, typeof(EntityCard), typeof(ActiveEntityCardData))]
    [InlineData(300, typeof(Card), typeof(ActiveCardData))]
    [InlineData(600, typeof(ResourceCard), typeof(ActiveCardData))]
    public void A_template_makes_a_card_of_its_own_class_with_per_match_data_of_that_class(int templateId, Type cardClass, Type dataClass)
    {
        // Stops after GenerateCard, which shows that the per-match data has its final class before
        // Setup or InitActiveData has run.
        var card = Cards.GetCardTemplate(templateId, 1)!.GenerateCard(Cards)!;

        Assert.IsType(cardClass, card);
        Assert.IsType(dataClass, card.activeData);
        Assert.Equal((templateId, (sbyte)1, BundleId.PortraitBase), (card.templateId, card.rank, card.bundle));
        // The rule set keys its templates by the id written as text, and a rank 1 card points at
        // that very entry, not at a copy.
        Assert.Same(Cards.cards![templateId.ToString(System.Globalization.CultureInfo.InvariantCulture)], card.GetTemplate());
    }

    [Fact]
    public void A_new_card_takes_its_traits_and_cost_from_the_template()
    {
        var card = Cards.GetCardTemplate(211, 1)!.GenerateCard(Cards)!;

        Assert.Equal(3, card.GetCurrentCost());
        Assert.Equal(1, card.GetNumTraits());
        Assert.Same(Cards.traits!["540"], card.GetTrait(0));
        // The flags run parallel to the traits: one trait gives one flag, and it starts cleared.
        Assert.Equal(new[] { false }, card.activeData!.traitActivated);
        Assert.True(card.HasTrait(540));
    }

    [Fact]
    public void Setup_gives_a_unit_the_statistics_of_its_template()
    {
        var unit = Assert.IsType<UnitCard>(Generate(210));
        var data = Assert.IsType<ActiveUnitCardData>(unit.activeData);

        Assert.Equal((3, 2, 0, 4), ((int)unit.attack, (int)unit.defense, (int)unit.bypassDefense, (int)unit.maxHealth));
        // Current health starts at the maximum of 4 and current defense at the unit's defense of
        // 2, with no action bit set.
        Assert.Equal((4, 2, 0), ((int)data.currentHealth, (int)data.currentDefense, (int)data.acted));
        Assert.Empty(unit.secrets!);
        Assert.Equal(UnitType.Heavy, unit.GetUnitType());
        Assert.True(unit.HasAttack());
    }

    [Fact]
    public void Setup_gives_entities_commanders_and_resources_what_their_templates_hold()
    {
        var wall = Assert.IsType<EntityCard>(Generate(230));
        var commander = Assert.IsType<CommanderCard>(Generate(101));
        var credits = Assert.IsType<ResourceCard>(Generate(600));

        // A wall is an entity without a unit type and answers None, while a plain card answers
        // NumTypes.
        Assert.Equal((6, UnitType.None), ((int)wall.maxHealth, wall.GetUnitType()));
        Assert.Equal((0, 0), ((int)commander.defense, commander.secrets!.Count));
        Assert.Equal((250, ResourceCardTemplate.ResourceType.Credit), (credits.GetResourceValue(), credits.GetResourceType()));
    }

    [Fact]
    public void A_card_made_at_a_rank_takes_the_ranked_template_with_its_added_trait()
    {
        // The upgrades go into the rule set first, because the rank 3 lookup in Generate must
        // already find the raised statistics and the added trait 530.
        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(_ruleset);

        var pilot = Assert.IsType<UnitCard>(Generate(200, rank: 3));

        Assert.Equal((3, 3, 4, 1, 2), ((int)pilot.rank, (int)pilot.attack, (int)pilot.maxHealth, (int)pilot.defense, (int)pilot.GetCurrentCost()));
        Assert.Equal(530, pilot.GetTrait(0)!.traitId);
    }

    [Fact]
    public void A_trait_missing_from_the_rule_set_is_logged_and_an_empty_trait_keeps_its_place()
    {
        // Trait 500 exists and 888 does not. The unknown one becomes a trait with id 0 and no
        // effects, so the card still has two traits and trait indexes keep matching the template's
        // array.
        Cards.cards!["210"].traits = new[] { 500, 888 };

        var card = Cards.GetCardTemplate(210, 1)!.GenerateCard(Cards)!;

        Assert.Equal(2, card.GetNumTraits());
        Assert.Equal(500, card.GetTrait(0)!.traitId);
        Assert.Equal((0, 0), (card.GetTrait(1)!.traitId, card.GetTrait(1)!.effects.Count));
        Assert.Contains("Could Not Load Valid Card Trait 888 for card colossar_basic(210)", Errors);
    }

    [Fact]
    public void Loading_a_card_whose_template_is_missing_logs_and_answers_null()
    {
        var card = new UnitCard { instanceId = 4, templateId = 999, rank = 2 };

        // Init answers null for a missing template, unlike GenerateAndInit, which hands back the
        // card it was called on. Callers have to handle the two differently.
        Assert.Null(card.Init(Cards));
        Assert.Contains("Trying to init an invalid Card ID 999 for rank 2", Errors);
    }

    [Fact]
    public void Rebuilding_a_read_card_whose_template_is_missing_logs_and_answers_it_unchanged()
    {
        var card = new Card { instanceId = 4, templateId = 999 };

        Assert.Same(card, card.GenerateAndInit(Cards, null));
        Assert.Contains("Invalid card (id 999 in player inventory for current ruleset (instance id 4)", Errors);
    }

    [Fact]
    public void Resetting_a_card_keeps_its_owner_and_drops_its_match_state()
    {
        var unit = (UnitCard)Generate(210);
        unit.activeData!.owner = 1;
        ((ActiveUnitCardData)unit.activeData).currentHealth = 1;
        // The modifier lowers the cost from 3 to 2; the reset drops it together with the other
        // applied effects, so the cost is 3 again at the end.
        unit.Apply(new FixedCommandMod(-1));
        var before = unit.activeData;

        unit.ResetCard();

        var data = Assert.IsType<ActiveUnitCardData>(unit.activeData);
        Assert.NotSame(before, data);
        // Only the owner is carried into the new data object. Health goes from the damaged 1 back
        // to the full 4.
        Assert.Equal((1, 4, 2), ((int)data.owner, (int)data.currentHealth, (int)data.currentDefense));
        Assert.Empty(data.activeTraits!);
        Assert.Equal(3, unit.GetCurrentCost());
    }

    /// <summary>
    /// The sum is kept in a signed byte and is not held at zero: 1 - 1 - 1 gives -1, 127 + 1 wraps
    /// to -128, and -128 - 1 wraps to 127.
    /// </summary>
    [Theory]
    [InlineData(3, new sbyte[] { -1, -1 }, 1)]
    [InlineData(1, new sbyte[] { -1, -1 }, -1)]
    [InlineData(2, new sbyte[0], 2)]
    [InlineData(127, new sbyte[] { 1 }, -128)]
    [InlineData(-128, new sbyte[] { -1 }, 127)]
    public void The_current_cost_adds_every_command_modifier_and_wraps_at_eight_bits(int cost, sbyte[] mods, int expected)
    {
        Cards.cards!["300"].cost = (sbyte)cost;
        var card = Generate(300);
        foreach (var mod in mods)
            card.Apply(new FixedCommandMod(mod));

        Assert.Equal(expected, card.GetCurrentCost());
    }

    [Fact]
    public void Cards_sort_by_current_cost_highest_first()
    {
        var cards = new List<Card> { Generate(200), Generate(212), Generate(300), Generate(211) };

        cards.Sort(Card.SortByCommandCostDescending);

        // Compares costs and not cards, because two cards tie at 1 and List.Sort does not promise
        // to keep the order of equal elements.
        Assert.Equal(new[] { 4, 3, 1, 1 }, cards.Select(c => (int)c.GetCurrentCost()));
    }

    [Fact]
    public void The_first_one_shot_trait_not_yet_activated_is_the_activation_trait()
    {
        var medic = Generate(203);

        Assert.Equal(580, medic.GetActivationTrait()!.traitId);
        // Setting the flag at the trait's own index uses up the one-shot, and with no other left
        // the answer becomes null.
        medic.activeData!.traitActivated![0] = true;
        Assert.Null(medic.GetActivationTrait());
        Assert.Null(Generate(201).GetActivationTrait());
    }

    [Fact]
    public void A_card_round_trips_through_JSON_with_its_class_and_every_travelling_value()
    {
        // Fills the nested parts too, namely a pilot, a secret and an applied effect, so that the
        // round trip has to restore cards within a card.
        var colossar = (UnitCard)Generate(210);
        colossar.xp = 42;
        colossar.activeData!.owner = 1;
        colossar.embarkedPilot = (UnitCard)Generate(200);
        colossar.embarkedPilot.pilotEmbarked = true;
        colossar.secrets!.Add(Generate(310));
        colossar.Apply(new FixedCommandMod(0) { traitParentID = 570, effectTraitID = 2 });

        var typed = JsonMapper.WriteWithTypeNames(colossar);
        // Reads as the base class Card, so the type names in the JSON are what bring back UnitCard
        // and ActiveUnitCardData.
        var read = JsonMapper.Read<Card>(typed)!;

        var unit = Assert.IsType<UnitCard>(read);
        Assert.IsType<UnitCard>(unit.embarkedPilot);
        Assert.IsType<ActiveUnitCardData>(unit.activeData);
        // Compares both cards as JSON trees, which covers every written value without listing
        // members; the order of properties does not matter.
        Assert.True(JToken.DeepEquals(JToken.Parse(typed), JToken.Parse(JsonMapper.WriteWithTypeNames(read))));
    }

    [Fact]
    public void Searching_a_card_for_a_trait_actor_finds_itself_its_secrets_and_its_pilot_by_id_and_owner()
    {
        var colossar = (UnitCard)Generate(210);
        colossar.instanceId = 21;
        var pilot = (UnitCard)Generate(200);
        pilot.instanceId = 22;
        var secret = Generate(310);
        secret.instanceId = 23;
        colossar.embarkedPilot = pilot;
        colossar.secrets!.Add(secret);

        // The second argument is the owner, which is 0 for these freshly made cards. The pilot's
        // id 22 with owner 1 therefore finds nothing, although the id alone would match.
        Assert.Same(colossar, colossar.FindTraitActor(21, 0));
        Assert.Same(pilot, colossar.FindTraitActor(22, 0));
        Assert.Same(secret, colossar.FindTraitActor(23, 0));
        Assert.Null(colossar.FindTraitActor(22, 1));
        Assert.True(colossar.HasPilot());
        Assert.False(pilot.HasPilot());
    }

    /// <summary>
    /// Having no action left does not depend on the Deploy bit: AnyButDeployMask already exhausts
    /// the unit. AnyActionMask differs from it in that Deploy counts as done as well.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false)]
    [InlineData(ActiveEntityCardData.Move, true, true, false)]
    [InlineData(ActiveEntityCardData.AnyButDeployMask, true, false, false)]
    [InlineData(ActiveEntityCardData.AnyActionMask, true, false, true)]
    public void The_acted_bits_tell_what_a_unit_may_still_do(sbyte acted, bool hasActed, bool anyAvailable, bool deployed)
    {
        var unit = Generate(200);
        ((ActiveEntityCardData)unit.activeData!).acted = acted;

        Assert.Equal((hasActed, anyAvailable, deployed),
            (unit.HasActed(), unit.HasAnyActionsAvailable(), unit.HasActed(ActiveEntityCardData.Deploy)));
    }

    [Fact]
    public void A_plain_card_counts_as_having_acted_except_for_the_deploy()
    {
        // Template 300 gives a plain card whose data has no action bits, so the answers are fixed:
        // every action but Deploy counts as used.
        var burn = Generate(300);

        Assert.True(burn.HasActed());
        Assert.False(burn.HasActed(ActiveEntityCardData.Deploy));
        Assert.True(burn.HasActed(ActiveEntityCardData.Attack));
        Assert.False(burn.HasAnyActionsAvailable());
        Assert.Equal(UnitType.NumTypes, burn.GetUnitType());
    }
}
