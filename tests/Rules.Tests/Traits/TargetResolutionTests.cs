/*
 * Activates effects for player 0's cards and reads from the log which cards they reached and in
 * what order. The constructor extends the fixture so that the stack of Colossar 21 holds two
 * secrets and an ejected pilot as well. Reached does the common work: it activates a marker effect
 * with the given aim and returns the targets of the single activation record. Random scopes take
 * their index from a queued server value, or from the scripted local random if that value does not
 * fit. The last tests cover the announcement that precedes an effect and negations of damage.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// Which cards an effect acting for player 0's pilot 12 reaches, and in which order, on the board fixture:
/// the activation record lists the cards it applied to in application order. Player 1's Colossar 21 carries
/// pilot 22 and secrets 23 and 26 (26 the newer), and shares its slot with the ejected pilot 28; 24 is player
/// 1's other pilot; the commanders are 90 and 91.
/// </summary>
public class TargetResolutionTests : RulesTest
{
    private readonly MatchScript _play;

    public TargetResolutionTests()
    {
        _play = MatchScript.Load("match-board.json", json =>
        {
            var secrets = (Newtonsoft.Json.Linq.JArray)FixtureJson.Card(json, 1, 21)["secrets"]!;
            // A clone is edited, because changing secrets[0] itself would turn secret 23 into 26
            // instead of adding one.
            var second = (Newtonsoft.Json.Linq.JObject)secrets[0].DeepClone();
            second["instanceId"] = 26;
            second["activeData"]!["activeTraits"] = new Newtonsoft.Json.Linq.JArray();
            // Appending makes 26 the newer secret; the expected orders list it before 23, newest
            // first.
            secrets.Add(second);
        });
        var ejected = (EntityCard)_play.Run(m => new Card
        {
            instanceId = 28, templateId = 200, activeData = new ActiveUnitCardData { owner = 1, currentHealth = 3 },
        }.GenerateAndInit(m.GetCardRule(), m)!);
        _play.StackOf(1, 21).SetEjectedCard(ejected);
    }

    private string Reached(TraitTargeting aim, CardStack? stack, RegionEnum region = RegionEnum.NumRegions)
    {
        _play.Activate(Marker(aim), _play.Card<Card>(0, 12), stack, region);
        // Single also guards the setup: an aim that set off anything besides its activation record
        // would fail here.
        var record = Assert.IsType<TraitActivateCCGEvent>(Assert.Single(_play.Match.GetCCGEventLog()));
        return Targets(record);
    }

    private CardStack Stack21 => _play.StackOf(1, 21);

    /// <summary>
    /// Stack order is pilot, secrets from newest to oldest, Colossar, ejected pilot, hence 22, 26,
    /// 23, 21, 28. The rows on a commander or on Self pass this stack too and show it being
    /// ignored.
    /// </summary>
    public static TheoryData<string, TraitTargetScope, TargetableArea, string> OnStack21 => new()
    {
        { "the area Self reaches the acting card", TraitTargetScope.AnyScope, TargetableArea.Self, "12/0" },
        { "the scope Self reaches the acting card", TraitTargetScope.Self, TargetableArea.AnyAreas, "12/0" },
        { "a one-card scope reaches only the Colossar", TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC, "21/1" },
        { "a one-card scope at the enemy commander ignores the stack", TraitTargetScope.EnemyUnit, TargetableArea.EnemyCommander, "91/1" },
        { "a one-card scope at the own commander ignores the stack", TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyCommander, "90/0" },
        { "the area UnitStack reaches the whole stack", TraitTargetScope.AllEnemy, TargetableArea.UnitStack, "22/1 26/1 23/1 21/1 28/1" },
        { "the scope UnitStack reaches the whole stack", TraitTargetScope.UnitStack, TargetableArea.BattleField, "22/1 26/1 23/1 21/1 28/1" },
        { "a one-card scope still tests the owner", TraitTargetScope.FriendlyUnit, TargetableArea.BattleFieldNC, "" },
    };

    [Theory]
    [MemberData(nameof(OnStack21))]
    public void An_effect_aimed_at_a_stack_reaches_the_cards_its_scope_and_area_name_in_order(
        string what, TraitTargetScope scope, TargetableArea area, string reached)
    {
        // The message is built even when the comparison holds, so a row activates its effect
        // twice. That suits these fixed aims; a random scope would draw a second value.
        Assert.True(reached == Reached(Aim(scope, area), Stack21), what + ": " + Reached(Aim(scope, area), Stack21));
    }

    [Theory]
    [InlineData(TargetableArea.EnemyCommander, "91/1")]
    [InlineData(TargetableArea.FriendlyCommander, "90/0")]
    [InlineData(TargetableArea.AnyRegion, "")]
    public void The_stack_scope_without_a_stack_falls_back_to_a_commanders_stack_and_else_reaches_nothing(TargetableArea area, string reached)
    {
        Assert.Equal(reached, Reached(Aim(TraitTargetScope.UnitStack, area), null));
    }

    [Fact]
    public void A_one_card_scope_without_a_stack_reaches_nothing()
    {
        Assert.Equal("", Reached(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC), null));
    }

    /// <summary>
    /// RandomFriendlyNotSelf is expected to reach both 11 and 13 here, with no draw of one card,
    /// unlike RandomEnemy below. NumRegions is passed where no region is chosen; only the
    /// CurrentRegion row names a real one. Card 14 is in the friendly regions but not in the
    /// friendly perimeter.
    /// </summary>
    [Theory]
    [InlineData(TraitTargetScope.AllEnemy, TargetableArea.EnemyPerimeter, RegionEnum.NumRegions, "22/1 26/1 23/1 21/1 28/1 24/1")]
    [InlineData(TraitTargetScope.AllFriendlyNotSelf, TargetableArea.FriendlyRegions, RegionEnum.NumRegions, "11/0 13/0 14/0")]
    [InlineData(TraitTargetScope.RandomFriendlyNotSelf, TargetableArea.FriendlyPerimeter, RegionEnum.NumRegions, "11/0 13/0")]
    [InlineData(TraitTargetScope.AllFriendly, TargetableArea.CurrentRegion, RegionEnum.Player0, "11/0 12/0 13/0")]
    [InlineData(TraitTargetScope.AnyScope, TargetableArea.AnyCommander, RegionEnum.NumRegions, "90/0 91/1")]
    public void A_broad_scope_reaches_every_fitting_card_of_the_stacks_the_search_finds(
        TraitTargetScope scope, TargetableArea area, RegionEnum region, string reached)
    {
        Assert.Equal(reached, Reached(Aim(scope, area), null, region));
    }

    /// <summary>
    /// The pool is 22, 26, 23, 21, 28, 24, counted from 0, so value 3 names 21 and value 5, the
    /// last valid one, names 24.
    /// </summary>
    [Theory]
    [InlineData(0, "22/1")]
    [InlineData(1, "26/1")]
    [InlineData(3, "21/1")]
    [InlineData(5, "24/1")]
    public void A_random_scope_applies_to_the_one_card_the_servers_value_names_in_the_pool_in_stack_order(int value, string reached)
    {
        _play.Game.AddServerValue(value);

        Assert.Equal(reached, Reached(Aim(TraitTargetScope.RandomEnemy, TargetableArea.EnemyPerimeter), null));
    }

    [Fact]
    public void A_random_scope_with_no_fitting_card_draws_no_value()
    {
        _play.Game.AddServerValue(4);

        Assert.Equal("", Reached(Aim(TraitTargetScope.RandomEnemy, TargetableArea.EnemyPerimeter, TraitTargetType.Commander), null));
        // Getting the 4 back shows that the activation with no fitting card left it in the queue.
        Assert.Equal(4, _play.Game.GetServerIntValue(0, 10));
    }

    [Fact]
    public void A_server_value_outside_the_pool_is_a_desync_and_the_local_draw_picks_instead()
    {
        // The pool has six cards, so 6 is the first value past its end. The local draw of 3 then
        // picks index 3, which is 21.
        _play.Game.AddServerValue(6);
        ((ScriptedRandom)_play.Random).Queue(3);

        Assert.Equal("21/1", Reached(Aim(TraitTargetScope.RandomEnemy, TargetableArea.EnemyPerimeter), null));
        Assert.Equal("the server's value 6 is outside the range [0, 6)", _play.Game.Desync);
    }

    [Fact]
    public void An_effect_is_announced_to_every_card_before_it_acts()
    {
        var heard = new List<string>();
        // The listener sits on 24 while the effect is aimed at 21, so hearing it shows that the
        // announcement goes beyond the target.
        _play.Card<Card>(1, 24).Apply(new HeardActivation(heard));

        _play.Activate(Marker(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC)), _play.Card<Card>(0, 12), Stack21, RegionEnum.Player1);

        Assert.Equal(new[] { "960.1 by 12 on 21 in Player1, 21 not yet reached" }, heard);
    }

    [Fact]
    public void A_negated_effect_keeps_its_activation_record_without_targets_and_the_negation_spends_its_charge()
    {
        NegatesDamage.On(_play, _play.Card<Card>(1, 24), 1);
        var damage = new ApplyDamage { damage = 2 }.Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC), 1);

        _play.Activate(damage, _play.Card<Card>(0, 12), _play.StackOf(1, 24), RegionEnum.Player1);

        // The activation record has no target list, and the negation ends with its only charge,
        // which is why the battle effects are empty below.
        Assert.Equal(new[] { "TraitActivation 960.1 12/0", "TraitExpendCharge 961.1 24/1 0", "TraitDeactivation 961.1 24/1 [24/1]" }, _play.TakeLog());
        Assert.Equal(3, _play.Card<Card>(1, 24).GetCurrentHealth(false));
        Assert.Empty(_play.Match.GetBattleEffects());
    }

    [Fact]
    public void A_negation_leaves_the_own_sides_effects_alone()
    {
        NegatesDamage.On(_play, _play.Card<Card>(0, 11), 1);
        var damage = new ApplyDamage { damage = 2 }.Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC), 1);

        _play.Activate(damage, _play.Card<Card>(0, 12), _play.StackOf(1, 24), RegionEnum.Player1);

        Assert.Equal(new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDamage 2 12/0>24/1" }, _play.TakeLog());
    }

    /// <summary>Writes down each effect announced to its card, and whether the effect had reached anything yet.</summary>
    private sealed class HeardActivation : BaseTraitEffect
    {
        private readonly List<string> _heard;

        public HeardActivation(List<string> heard) => _heard = heard;

        public override void TraitEffectActivating(BaseTraitEffect effect, Card? source, CardStack? target, RegionEnum region, ActiveTrait active)
        {
            // Looks for the announced effect among the records of the target stack's primary card.
            // Comparing with true turns a null anywhere on the way into "not yet reached".
            var reached = target?.primaryCard?.activeData?.activeTraits?.Any(a => a.GetTraitInfo() == effect) == true;
            _heard.Add($"{effect.traitParentID}.{effect.effectTraitID} by {source?.instanceId} on {target?.primaryCard?.instanceId} in {region}, "
                + $"{target?.primaryCard?.instanceId} {(reached ? "reached" : "not yet reached")}");
        }
    }
}
