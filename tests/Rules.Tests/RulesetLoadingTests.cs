/*
 * Loads the hand-made rule set through JsonMapper and checks that templates, traits, effects and
 * tables arrive with the right classes, values and defaults. Trait effects are stored apart from
 * their traits under the trait id and attached afterwards, so several tests look at both sides.
 * The rest cover what happens to ids that do not exist, to effect classes the reader does not
 * know, and to the command deck mark, which is computed after loading. Each test loads its own
 * copy, because some of them alter it.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Rules;

public class RulesetLoadingTests : RulesTest
{
    [Theory]
    [InlineData(100, typeof(CommanderTemplate))]
    [InlineData(200, typeof(UnitTemplate))]
    [InlineData(230, typeof(EntityTemplate))]
    [InlineData(300, typeof(CardTemplate))]
    [InlineData(600, typeof(ResourceCardTemplate))]
    public void Card_templates_load_as_the_classes_their_type_member_names(int id, Type expected)
    {
        var template = LoadRuleset().cardsRuleset!.GetCardTemplate(id, 1);

        // IsType demands the exact class, so a unit that loaded as a plain CardTemplate would
        // fail, and so would card 300 if it became a subclass.
        Assert.IsType(expected, template);
        Assert.Equal(id, template!.cardId);
    }

    [Fact]
    public void A_unit_template_carries_its_numbers_and_enumerations()
    {
        var colossar = Assert.IsType<UnitTemplate>(LoadRuleset().cardsRuleset!.GetCardTemplate(210, 1));

        Assert.Equal(("colossar_basic", CardType.Colossar, UnitType.Heavy, CardRarity.Rare, Faction.Vexar, true),
            (colossar.lookup, colossar.type, colossar.unitType, colossar.rarity, colossar.faction, colossar.isHard));
        // The statistics are cast to int so that the tuple compares with plain integer literals.
        Assert.Equal((3, 3, 2, 4, 1), ((int)colossar.cost, (int)colossar.attack, (int)colossar.defense, (int)colossar.health, (int)colossar.rank));
    }

    [Fact]
    public void A_commander_names_its_command_deck_and_a_resource_its_amount()
    {
        var cards = LoadRuleset().cardsRuleset!;

        // A commander refers to its command deck by card id; the templates themselves are looked
        // up separately.
        Assert.Equal(new[] { 400, 401 }, Assert.IsType<CommanderTemplate>(cards.GetCardTemplate(101, 1)).supportIds);
        var credits = Assert.IsType<ResourceCardTemplate>(cards.GetCardTemplate(600, 1));
        Assert.Equal((250, ResourceCardTemplate.ResourceType.Credit), (credits.resourceValue, credits.resourceType));
    }

    [Fact]
    public void A_trait_lookup_attaches_the_effects_of_its_id_in_rule_set_order()
    {
        var secret = LoadRuleset().cardsRuleset!.GetTraitTemplate(570)!;

        Assert.Equal(TraitType.Secret, secret.traitType);
        // Collection requires exactly three effects in this order. Order matters to a reader of
        // the list: the target comes first, then the trigger, then the damage.
        Assert.Collection(secret.effects,
            e => Assert.IsType<TargetEffect>(e),
            e =>
            {
                var trigger = Assert.IsType<TraitTrigger>(e);
                Assert.Equal(TriggerType.Destroy, trigger.type);
                Assert.Equal((TraitTargetScope.EnemyUnit, TraitTargetScope.Self), (trigger.targets.scope, trigger.versusInfo.scope));
            },
            e => Assert.Equal(2, Assert.IsType<ApplyDamage>(e).damage));
    }

    [Fact]
    public void Effect_numbers_durations_and_targeting_load_with_their_own_defaults_where_absent()
    {
        var cards = LoadRuleset().cardsRuleset!;

        var negate = Assert.IsType<NegateActivationEffect>(cards.GetTraitEffectsList(555)![0]);
        var draw = Assert.IsType<DrawCardEffect>(cards.GetTraitEffectsList(561)![0]);
        var stun = Assert.IsType<ApplyStatus>(cards.GetTraitEffectsList(563)![0]);

        // Effect types are compared with constants of the effect class, while durations carry an
        // enumeration and separate counts for charges and duration.
        Assert.Equal((NegateActivationEffect.damage, TraitDurationType.EndOfTurn, 1), (negate.effectType, negate.durationData.type, (int)negate.durationData.charges));
        Assert.Equal((2, true, TargetableArea.FriendlyCommander), ((int)draw.numberOfCards, draw.regularDraw, draw.targets.area));
        Assert.Equal((ApplyStatus.stun, TraitDurationType.StartOfMyTurn, 1), (stun.statusType, stun.durationData.type, (int)stun.durationData.duration));
        // NumMods is the value of a targeting modifier that the JSON does not give, so it means
        // that no modifier is set.
        Assert.Equal(TargetTypeMod.NumMods, stun.targets.mod);
    }

    [Fact]
    public void A_trait_without_an_effect_list_gets_an_empty_one()
    {
        var ruleset = LoadRuleset();
        // Effects are keyed by the trait id as text. After the entry is removed, attaching again
        // must replace the list from loading with an empty one, so that callers can loop over
        // effects without a null check.
        ruleset.cardsRuleset!.effects!.Remove("545");
        ruleset.cardsRuleset.AttachTraitEffects();

        Assert.Empty(ruleset.cardsRuleset.GetTraitTemplate(545)!.effects);
    }

    [Fact]
    public void Match_rules_reward_rows_xp_tables_xp_awards_dropships_and_card_sets_load()
    {
        var ruleset = LoadRuleset();
        var game = ruleset.gamesRuleset!.GetGameTemplate(1)!;
        var other = ruleset.gamesRuleset.GetGameTemplate(2)!;

        Assert.Equal(new short[] { 1, 3 }, game.controlRegionColossarSlots);
        // Game 2 has no such slots, and the answer is an empty array and not null.
        Assert.Empty(other.controlRegionColossarSlots);
        Assert.Equal((true, false), (game.controlRegionSlotIndependent, other.controlRegionSlotIndependent));
        Assert.Equal((900, 901, 3, 2, 0, 2, 1, 2, 5, 10, 4), (game.embarkedPilotTrait, game.pilotColossarEmbarkedTrait, (int)game.initialDraw,
            (int)game.mulliganDiscard, (int)game.firstTurnDrawFirstPlayer, (int)game.firstTurnDrawOtherPlayer, (int)game.newTurnDraw,
            (int)game.newTurnCommand, (int)game.maxCommandAccum, (int)game.initialPlayerHealth, (int)game.maxCardsInHand));
        Assert.Equal((4, 4, 5, 1, 2), ((int)game.firstPlayerRegionSize, (int)game.otherPlayerRegionSize, (int)game.controlRegionSize, game.winRewardID, game.lossRewardID));
        // The game template itself decides which dropships it accepts; id 1 is accepted and id 2
        // is not.
        Assert.True(game.ValidateGameDropship(1));
        Assert.False(game.ValidateGameDropship(2));

        var win = ruleset.gamesRuleset.GetRewardsTemplate(1)!;
        Assert.Equal(("win", 50, 10, 100, 1), (win.rewardGroup, win.playerXP, win.trophies, win.credits, win.tokens));
        // These are the requirements of the single ranks as stored, not accumulated sums.
        Assert.Equal(new[] { 0, 150, 400 }, ruleset.colossarXpRanksRuleset!.XPRanks.Select(e => e!.XPRequired));
        Assert.Equal(100, ruleset.xpTriggers!.GetTrigger("Destroy_Commander"));
        Assert.Equal((30, 10, true), ((int)ruleset.dropshipsRuleset!.GetDropshipTemplate(1)!.maxSize,
            (int)ruleset.dropshipsRuleset.GetDropshipTemplate(1)!.supportCount, ruleset.dropshipsRuleset.GetDropshipTemplate(1)!.requiresCommander));
        var promo = ruleset.cardSet!.sets!["2"];
        Assert.Equal(("Promo", 1, 9999, true), (promo.name, promo.minRelease, promo.maxRelease, promo.active));
        // A card set without cards has an empty list, which again spares callers a null check.
        Assert.Empty(promo.cardIds);
    }

    /// <summary>
    /// Each row pairs a label with a lookup that must miss. The ids include zero and a negative
    /// one, and the last two rows ignore the loaded rule set and query one whose tables are null.
    /// </summary>
    public static TheoryData<string, Func<Ruleset, object?>> MissingLookups => new()
    {
        { "card template", r => r.cardsRuleset!.GetCardTemplate(999, 1) },
        { "trait", r => r.cardsRuleset!.GetTraitTemplate(999) },
        { "effect list", r => r.cardsRuleset!.GetTraitEffectsList(-5) },
        { "game template", r => r.gamesRuleset!.GetGameTemplate(3) },
        { "reward row", r => r.gamesRuleset!.GetRewardsTemplate(0) },
        { "dropship", r => r.dropshipsRuleset!.GetDropshipTemplate(7) },
        { "card template of an empty rule set", _ => new CardsRuleset { cards = null }.GetCardTemplate(200, 1) },
        { "trait of an empty rule set", _ => new CardsRuleset { traits = null, effects = null }.GetTraitTemplate(500) },
    };

    [Theory]
    [MemberData(nameof(MissingLookups))]
    public void A_lookup_of_a_missing_id_answers_null(string what, Func<Ruleset, object?> lookup)
    {
        // The label serves as the failure message, since the delegate says little in a test
        // report.
        Assert.True(lookup(LoadRuleset()) is null, what);
    }

    [Fact]
    public void An_effect_of_an_unknown_class_is_logged_and_the_rest_of_the_rule_set_loads()
    {
        // Only the class name changes, so the JSON stays well formed and the failure is confined
        // to resolving the type.
        var json = Fixture("ruleset.json").Replace("\"$type\": \"EjectEffect\"", "\"$type\": \"TeleportEffect\"", StringComparison.Ordinal);

        var ruleset = JsonMapper.Read<Ruleset>(json)!;

        // The unknown effect is left out of the list of trait 545 with no null in its place, while
        // the list itself survives.
        Assert.Empty(ruleset.cardsRuleset!.GetTraitEffectsList(545)!);
        Assert.IsType<InterceptPassive>(ruleset.cardsRuleset.GetTraitEffectsList(550)![0]);
        // The count is compared with the same single fixture, because LoadRuleset would add the
        // cards of the extra fixtures.
        Assert.Equal(JsonMapper.Read<Ruleset>(Fixture("ruleset.json"))!.cardsRuleset!.cards!.Count, ruleset.cardsRuleset.cards!.Count);
        Assert.True(Logs.Has(LogLevel.Error, "\"TeleportEffect\" is not a record type"));
    }

    [Fact]
    public void Command_deck_cards_are_marked_and_a_missing_support_id_is_reported()
    {
        var ruleset = LoadRuleset();
        ((CommanderTemplate)ruleset.cardsRuleset!.cards!["100"]).supportIds = new[] { 400, 777 };

        // Marking walks the support ids of the commanders and flags the card templates they name.
        // It must follow the change above, or id 777 would not be seen.
        CardsRuleset.MarkCommandDeckCards(ruleset);

        Assert.True(ruleset.cardsRuleset.cards["400"].isCommandDeckCard);
        // Commander 100 no longer names 401, but commander 101 does, and one mention is enough.
        Assert.True(ruleset.cardsRuleset.cards["401"].isCommandDeckCard);
        Assert.False(ruleset.cardsRuleset.cards["200"].isCommandDeckCard);
        // A support id without a template is logged at Info and does not stop the marking of the
        // others.
        Assert.True(Logs.Has(LogLevel.Info, "No card template found for Support ID: 777"));
    }

    [Fact]
    public void The_command_deck_mark_is_never_read_from_or_written_to_JSON()
    {
        var template = JsonMapper.Read<CardTemplate>("{\"cardId\":5,\"isCommandDeckCard\":true}")!;
        // The JSON says true, yet the member is ignored; only the marking step may set it.
        Assert.False(template.isCommandDeckCard);

        // Set to true so that its absence from the output cannot be explained by a skipped default
        // value.
        template.isCommandDeckCard = true;

        Assert.DoesNotContain("isCommandDeckCard", JsonMapper.Write(template), StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_describes_itself_with_its_enumeration_names()
    {
        var template = LoadRuleset().cardsRuleset!.GetCardTemplate(300, 1)!;

        // The text is compared exactly, including the two spaces after the colon.
        Assert.Equal("{CardTemplate:  lookup=burn_damage rarity=Common type=BurnCard isHard=False faction=Neutral cost=1 isCommandDeckCard=False}",
            template.ToString());
    }
}
