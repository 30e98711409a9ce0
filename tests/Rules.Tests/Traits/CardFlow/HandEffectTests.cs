/*
 * Checks draw and discard effects with a table of named cases, each one activation by pilot 12 on
 * a freshly loaded board. The order of the set-up matters: the JSON is changed, cards are
 * revealed, the server's values are queued and an override is placed before the effect acts,
 * because it uses all of them while acting. The flow log, the state text, the UI events and the
 * absence of a desync are then compared. A separate test queues a server value that fits no hand
 * position, where a desync is the expected result.
 */
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Rules.Facade;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.CardFlow;

/// <summary>
/// Draws and discards, acting for player 0's pilot 12 on the board fixture: player 0 holds [15 Colossar,
/// 16 pilot, 17 burn, 18 burn, 19 secret] (all rank 1) with 10 cards counted in the deck (the cards a case
/// reveals lie on top) and 10 health; player 1 holds the hidden [31, 32, 33]. Player 0's region holds
/// 11, 12 and 13, the Vanmark row only player 0's 14.
/// </summary>
public class HandEffectTests : RulesTest
{
    /// <summary>
    /// Owner and Target name the card whose stack the effect is activated on, which need not be the
    /// player who gains or loses cards. Log is compared record by record in order. State does two
    /// jobs: its labels select what is read back from the match, and its values are what is
    /// expected.
    /// </summary>
    private sealed record Case(BaseTraitEffect Effect, int Owner, int Target, string[] Log, string State)
    {
        public Action<JObject>? Mutate { get; init; }

        /// <summary>An override value offered by a record on the target card.</summary>
        public int Override { get; init; }

        /// <summary>Cards put on top of player 0's deck, first drawn first.</summary>
        public (int Id, int Template)[] Deck { get; init; } = Array.Empty<(int, int)>();

        /// <summary>The server's values for the step, used front first.</summary>
        public int[] ServerValues { get; init; } = Array.Empty<int>();

        /// <summary>
        /// How often the host must receive DrawHandCard and DrawSupportCard. The discard cases
        /// leave it at (0, 0), so a discard that raised either event would fail.
        /// </summary>
        public (int Hand, int Support) UIEvents { get; init; }
    }

    /// <summary>
    /// Cases uses both aims while it is being initialised, and static fields are initialised from
    /// top to bottom, so these must stay above it or the effects would be built with a null aim.
    /// </summary>
    private static readonly TraitTargeting AtEnemy = Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC);
    private static readonly TraitTargeting AtFriend = Aim(TraitTargetScope.FriendlyUnit, TargetableArea.FriendlyRegions);

    /// <summary>
    /// Aims at an enemy unit so that the acting player and the target's owner are different seats;
    /// a draw for the wrong one then shows in the log.
    /// </summary>
    private static BaseTraitEffect Draw(sbyte cards, bool regular = true) => new DrawCardEffect { numberOfCards = cards, regularDraw = regular }.Of(AtEnemy);

    /// <summary>
    /// The 5 and the support kind must have no influence: a count of 3 has to give three deck
    /// draws, neither 15 draws nor a support card.
    /// </summary>
    private static BaseTraitEffect DrawPer(TraitTargeting count) =>
        new DrawCardMultiply { countInfo = count, numberOfCards = 5, regularDraw = false }.Of(AtEnemy);

    /// <summary>
    /// The aim decides whose hand loses cards: player 1's with AtEnemy, player 0's with AtFriend.
    /// </summary>
    private static BaseTraitEffect Discard(sbyte cards, TraitTargeting aim) => new DiscardEffect { numberOfCards = cards }.Of(aim);

    private static Action<JObject> Hand(int seat, params int[] keep) => json =>
    {
        var cards = (JArray)json.SelectToken($"gameState.players[{seat}].hand.cards")!;
        // ToList settles the selection before the first removal, since the array must not change
        // while it is being enumerated. With no ids to keep, the hand ends up empty.
        foreach (var card in cards.Where(c => !keep.Contains((int)c["instanceId"]!)).ToList())
            card.Remove();
    };

    /// <summary>
    /// Entries are set through the indexer, so a repeated name would silently replace the earlier
    /// case instead of failing.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["two deck draws go to the acting player though the target is an enemy unit"] = new(Draw(2), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "DeckDraw 61/0 t200", "DeckDraw 62/0 t210" },
            "p0 hand 15 16 17 18 19 61 62 | p0 deck 8 | p1 hand 31 32 33")
        {
            // Two cards leave the deck, taking its count from 10 to 8, but the UI event is
            // expected once for the whole effect.
            Deck = new[] { (61, 200), (62, 210) },
            UIEvents = (1, 0),
        },
        ["an override of 3 replaces a number of 1"] = new(Draw(1), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "DeckDraw 61/0 t200", "DeckDraw 62/0 t210", "DeckDraw 63/0 t200" },
            "p0 hand 15 16 17 18 19 61 62 63 | p0 deck 7")
        {
            Override = 3,
            Deck = new[] { (61, 200), (62, 210), (63, 200) },
            UIEvents = (1, 0),
        },
        ["an empty deck hurts the acting player's commander, one more with each draw"] = new(Draw(2), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDamage 1 90/0>90/0", "CardDamage 2 90/0>90/0" },
            "p0 hp 7 | p0 hand 15 16 17 18 19")
        {
            // The first failed draw costs 1 health and the second 2, so 10 falls to 7.
            Mutate = json => Set(json, "gameState.players[0].deck.count", 0),
            UIEvents = (1, 0),
        },
        ["a support draw of 3 offers one support card"] = new(Draw(3, regular: false), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "SupportDraw 43/0 t220" },
            "p0 hand 15 16 17 18 19 | p0 deck 10")
        {
            // The number 3 does not multiply the offer: one support card is logged, and neither
            // hand nor deck changes.
            UIEvents = (0, 1),
        },

        ["a count of 3 friendly cards in the own region draws 3, whatever the number and kind say"] = new(
            DrawPer(Aim(TraitTargetScope.AllFriendly, TargetableArea.FriendlyPerimeter)), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "DeckDraw 61/0 t200", "DeckDraw 62/0 t210", "DeckDraw 63/0 t200" },
            "p0 hand 15 16 17 18 19 61 62 63 | p0 deck 7")
        {
            Deck = new[] { (61, 200), (62, 210), (63, 200) },
            UIEvents = (1, 0),
        },
        ["a count of 1 times an override of 2 draws 2"] = new(DrawPer(Aim(TraitTargetScope.AllFriendly, TargetableArea.Vanmark)), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "DeckDraw 61/0 t200", "DeckDraw 62/0 t210" },
            "p0 hand 15 16 17 18 19 61 62 | p0 deck 8")
        {
            Override = 2,
            Deck = new[] { (61, 200), (62, 210) },
            UIEvents = (1, 0),
        },
        ["a count that finds nothing draws nothing"] = new(DrawPer(Aim(TraitTargetScope.AllEnemy, TargetableArea.Vanmark)), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]" }, "p0 hand 15 16 17 18 19 | p0 deck 10")
        {
            // The override of 2 times a count of 0 is still 0, yet the DrawHandCard event is
            // raised once.
            Override = 2,
            UIEvents = (1, 0),
        },

        ["2 of a hand of 5 with the server's 3, 3, 1 discards the cards at 3 and 1, drawing the repeat again"] = new(Discard(2, AtFriend), 0, 11,
            new[] { "TraitActivation 960.1 12/0 [11/0]", "CardDiscard p0 by 960.1 [18 t301 r1 16 t200 r1]" },
            "p0 hand 15 17 19 | p0 discard 25 18 16")
        {
            // Positions refer to the hand as it stood before the discard: 3 is card 18, the second
            // 3 names 18 again and is passed over, and 1 is card 16. In a hand that shrank after
            // each pick, the second 3 would have named card 19.
            ServerValues = new[] { 3, 3, 1 },
        },
        ["2 of a hand of 1 discards that card without drawing"] = new(Discard(2, AtEnemy), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDiscard p1 by 960.1 [31 t0 r1]" },
            "p1 hand | p1 discard 31")
        {
            // The number exceeds the hand, so the whole hand goes and no server value is queued. A
            // number equal to the hand still draws, as the next case shows.
            Mutate = Hand(1, 31),
        },
        ["3 of a hand of 3 draws until every card is named, in the order drawn"] = new(Discard(3, AtEnemy), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDiscard p1 by 960.1 [33 t0 r1 31 t0 r1 32 t0 r1]" },
            "p1 hand | p1 discard 33 31 32")
        {
            // 2 names card 33 and 0 names 31, the next 0 and 2 repeat them, and 1 names 32: five
            // values for three cards.
            ServerValues = new[] { 2, 0, 0, 2, 1 },
        },
        ["an override of 2 replaces a number of 1, from the target owner's hand"] = new(Discard(1, AtFriend), 0, 11,
            new[] { "TraitActivation 960.1 12/0 [11/0]", "CardDiscard p0 by 960.1 [15 t210 r1 19 t310 r1]" },
            "p0 hand 16 17 18 | p0 discard 25 15 19")
        {
            // Position 4 fits the second pick only because the hand still counts five cards after
            // 15 is chosen.
            Override = 2,
            ServerValues = new[] { 0, 4 },
        },
        ["a number of 0 records a discard of no card"] = new(Discard(0, AtEnemy), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDiscard p1 by 960.1 []" },
            "p1 hand 31 32 33 | p1 discard"),
        ["a negative number is taken as 0"] = new(Discard(-2, AtEnemy), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "CardDiscard p1 by 960.1 []" },
            "p1 hand 31 32 33 | p1 discard"),
        ["an empty hand gives nothing and records nothing"] = new(Discard(2, AtEnemy), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]" }, "p1 hand | p1 discard")
        {
            Mutate = Hand(1),
        },
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_hand_effect_moves_the_cards_of_the_right_player_and_writes_its_records(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json", c.Mutate).RevealDeck(0, c.Deck).RevealSupport(0, 43, 220);
        var host = new RecordingHost();
        play.Game.Host = host;
        foreach (var value in c.ServerValues)
            play.Game.AddServerValue(value);
        if (c.Override != 0)
            play.Card<Card>(c.Owner, c.Target).Place(new OffersOverride(c.Override), play.Card<Card>(c.Owner, c.Target));

        play.Activate(c.Effect, play.Card<Card>(0, 12), play.StackOf(c.Owner, c.Target), RegionEnum.Player1);

        Assert.Equal(c.Log, play.TakeFlowLog());
        Assert.Equal(c.State, FlowText.State(play, c.State));
        Assert.Equal(c.UIEvents, (host.Count(GameUIEvent.DrawHandCard), host.Count(GameUIEvent.DrawSupportCard)));
        Assert.Null(play.Game.Desync);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_server_value_outside_the_hand_is_a_desync_and_the_discard_takes_a_card_of_the_hand()
    {
        // The hand has five cards, so positions 0 to 4 are valid and 5 is the first one outside.
        // The scripted random number 2 then stands in for the refused value and picks card 17.
        var play = MatchScript.Load("match-board.json", random: new ScriptedRandom(2));
        play.Game.AddServerValue(5);

        play.Activate(Discard(1, AtFriend), play.Card<Card>(0, 12), play.StackOf(0, 11), RegionEnum.Player0);

        Assert.Equal(new[] { "TraitActivation 960.1 12/0 [11/0]", "CardDiscard p0 by 960.1 [17 t300 r1]" }, play.TakeFlowLog());
        Assert.Equal("p0 hand 15 16 18 19", FlowText.State(play, "p0 hand"));
        Assert.Equal("the server's value 5 is outside the range [0, 5)", play.Game.Desync);
        Assert.Contains(Errors, e => e.StartsWith("DESYNC", StringComparison.Ordinal));
    }
}
