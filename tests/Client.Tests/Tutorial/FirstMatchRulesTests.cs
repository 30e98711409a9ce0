/*
 * Plays the scripted first match directly on the rules engine, with no screen and no mouse. Load
 * reads the shipped assets, deals the opening from a fixed seed and wraps the game in a Played,
 * which the entries of Script then change one after another. Each entry returns a result code to
 * compare with Game.SUCCEEDED and may carry a check of the board it leaves. Entries build on the
 * state left by earlier ones, so they work only in order and from a fresh Load.
 */
using CardClient.Rules;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Tutorial;

/// <summary>
/// The shipped first-match data against the rules alone: the opening the script deals, then every move of
/// the script in its turn (the opponent's as the script makes them, the player's as the screen applies the
/// lit move) is legal, the fights end as the script's waits expect, and the last attack ends the match.
/// </summary>
public sealed class FirstMatchRulesTests : ClientTest
{
    private const int P = FirstMatchBoard.PlayerIndex;
    private const int O = FirstMatchBoard.OpponentIndex;
    /// <summary>
    /// Card id that names a player's commander as the target of an attack.
    /// </summary>
    private const int Commander = 0;

    /// <summary>
    /// Make carries out the move and returns the rules' result code; Check, where given, must run
    /// after it because it looks at the board the move left.
    /// </summary>
    private sealed record Move(string Step, Func<Played, int> Make, Action<Played>? Check = null);

    /// <summary>A first match read from the shipped assets, its opening dealt.</summary>
    private sealed class Played
    {
        public Played(Game game, Ruleset ruleset)
        {
            Game = game;
            Ruleset = ruleset;
            Moves = new ScriptedMoves(game);
        }

        public Game Game { get; }
        public Ruleset Ruleset { get; }
        public ScriptedMoves Moves { get; }
        /// <summary>
        /// Read from the game on each access; Load asserts that the game was read before it builds
        /// a Played.
        /// </summary>
        public CCG Match => Game.gameState!;

        /// <summary>
        /// The owner is needed because ids repeat between the players: both have a card 1 and a
        /// card 2.
        /// </summary>
        public bool OnBoard(int owner, int id) => Match.board.FindCard(id, owner) is not null;

        public int Health(int seat) => Match.players[seat].resources.health;

        /// <summary>Both healths and every card on the board with its health, region by region.</summary>
        public string Board() => $"{Health(P)}/{Health(O)} " + string.Join(";", Match.board.regions.Select(r =>
            string.Join(",", r.slots.Where(s => s.primaryCard is not null).Select(s => $"{s.primaryCard!.instanceId}:{s.primaryCard.GetCurrentHealth(false)}"))));

        /// <summary>A hand card dropped on a free slot of the player's front row, as the lit field takes it.</summary>
        public int DeployToField(int id) => Game.Deploy(P, id, 0, 0, TargetableArea.CurrentRegion, RegionEnum.Player0, FreeSlot(0), 1, true);

        /// <summary>The support offer dropped on a free slot of the player's support row.</summary>
        public int DeploySupport()
        {
            // Takes whatever the support deck offers now, or -1 when it offers nothing, so the
            // card depends on earlier moves; the second support of the player's third turn must
            // turn out to be 105.
            var offer = Match.players[P].supportDeck.GetCurrent()?.instanceId ?? -1;
            return Game.Deploy(P, offer, 0, 0, TargetableArea.CurrentRegion, RegionEnum.Player0, FreeSlot(FrontRow), 1, true);
        }

        /// <summary>
        /// Serves both as the length of a row and as the index where the support row starts: slots
        /// 0 to 3 are the front, 4 to 7 the support.
        /// </summary>
        private const int FrontRow = 4;

        /// <summary>
        /// Gives the first empty slot of the row that starts at the index given: with slot 4 taken,
        /// FreeSlot(4) gives 5. A full row gives its first slot, though occupied, and leaves the
        /// answer to the rules.
        /// </summary>
        private int FreeSlot(int from)
        {
            var slots = Match.board.GetRegion(RegionEnum.Player0)!.slots;
            for (var i = from; i < from + FrontRow; i++)
            {
                if (slots[i].IsEmpty())
                    return i;
            }
            return from;
        }
    }

    /// <summary>
    /// The lambdas hold no state of their own, so one table can drive several matches. Ids and
    /// slots tie the entries together: player card 1 goes to the field, moves to Control slot 2 in
    /// turn 2 and attacks from then on, so removing or reordering an entry can make later ones
    /// illegal.
    /// </summary>
    private static readonly Move[] Script =
    {
        new("PlayerTurn1Step1", p => p.DeployToField(1)),
        new("PlayerEndTurn", p => p.Moves.EndTurn(P)),
        new("AITurn1", p => p.Moves.DeployCardFromHand(O, 1)),
        new("AITurn1", p => p.Moves.AttackTile(O, 1, P, 1), p => Assert.True(p.OnBoard(P, 1), "player card 1 survives the first attack")),
        new("AITurn1", p => p.Moves.DeploySupportCard(O, 101)),
        new("AITurn1", p => p.Moves.EndTurn(O)),
        new("PlayerTurn2Step1", p => p.DeployToField(2)),
        new("PlayerTurn2Step4", p => p.Moves.MoveTile(P, 1, RegionEnum.Control, 2, 1)),
        new("PlayerEndTurn", p => p.Moves.EndTurn(P)),
        new("AITurn2", p => p.Moves.AttackTile(O, 101, P, 2), p => Assert.False(p.OnBoard(O, 101), "a deadly fight: support 101 falls")),
        new("AITurn2", p => p.Moves.AttackTile(O, 1, P, 2), p =>
        {
            // Player card 2 has to outlast the attacks of 101 and 1, because PlayerTurn3Step4
            // moves it to Control slot 0 and PlayerTurn4Step1 deploys card 3 onto it there.
            Assert.False(p.OnBoard(O, 1), "a deadly fight: opponent card 1 falls");
            Assert.True(p.OnBoard(P, 2), "player card 2 survives both fights to move next turn");
        }),
        new("AITurn2", p => p.Moves.DeployCardFromHand(O, 2)),
        new("AITurn2", p => p.Moves.DeploySupportCard(O, 102)),
        new("AITurn2", p => p.Moves.EndTurn(O)),
        new("PlayerTurn3Step1", p => p.DeploySupport()),
        new("PlayerTurn3Step4", p => p.Moves.MoveTile(P, 2, RegionEnum.Control, 0, 1)),
        new("PlayerTurn3Step5", p => p.Moves.AttackTile(P, 1, O, Commander)),
        new("PlayerTurn3Step6", p => p.DeploySupport(), p => Assert.True(p.OnBoard(P, 105), "the second support of the turn is 105")),
        new("PlayerEndTurn", p => p.Moves.EndTurn(P)),
        new("AITurn3", p => p.Moves.DeploySupportCard(O, 103)),
        new("AITurn3", p => p.Moves.AttackTile(O, 102, P, 2)),
        new("AITurn3", p => p.Moves.MoveTile(O, 2, RegionEnum.Control, 1, 0)),
        new("AITurn3", p => p.Moves.AttackTile(O, 2, P, Commander)),
        new("AITurn3", p => p.Moves.EndTurn(O)),
        new("PlayerTurn4Step1", p => p.Game.Deploy(P, 3, P, 2, TargetableArea.UnitStack, RegionEnum.Control, 0, 0, true)),
        new("PlayerTurn4Step2", p => p.Moves.AttackTile(P, 3, O, Commander)),
        new("PlayerTurn4Step3", p => p.Moves.AttackTile(P, 1, O, Commander)),
        new("PlayerEndTurn", p => p.Moves.EndTurn(P)),
        new("AITurn4", p => p.Moves.AttackTile(O, 2, P, Commander)),
        new("AITurn4", p => p.Moves.AttackTile(O, 103, P, 3)),
        new("AITurn4", p => p.Moves.DeployCardFromHand(O, 7)),
        new("AITurn4", p => p.Moves.DeployCardFromHand(O, 5)),
        new("AITurn4", p => p.Moves.DeploySupportCard(O, 104)),
        new("AITurn4", p => p.Moves.EndTurn(O)),
        new("PlayerTurn5Step1", p => p.Game.Deploy(P, 4, O, 5, TargetableArea.UnitStack, RegionEnum.Player1, 0, 0, true), p => Assert.False(p.OnBoard(O, 5), "the barrage takes opponent card 5")),
        new("PlayerTurn5Step2", p => p.Moves.AttackTile(P, 105, O, 7)),
        new("PlayerTurn5Step4", p => p.Moves.AttackTile(P, 1, O, 7), p => Assert.False(p.OnBoard(O, 7), "opponent card 7 falls")),
        new("PlayerTurn5Step5", p => p.Moves.AttackTile(P, 3, O, Commander), p =>
        {
            Assert.True(p.Match.IsGameOver(), "the last attack ends the match");
            Assert.Equal(0, p.Match.winningPlayer);
        }),
    };

    /// <summary>
    /// Each call gives an independent match with the same opening, so tests can change one freely
    /// or run two side by side.
    /// </summary>
    private Played Load(bool hidden = false)
    {
        var assets = Host.Runtime.Resources.Assets;
        TutorialManager.ReadFUEData(assets.LoadText("FirstMatch/FUE_GameState"), assets.LoadText("FirstMatch/FUE_Ruleset"), out var game, out var ruleset);
        Assert.NotNull(game);
        Assert.NotNull(ruleset);
        // The rules context is open just for Init. Prepare then gets a new generator of the same
        // seed, so its draws do not depend on how many numbers Init used up.
        using (RulesContext.EnterGame(game, ruleset, new RandomNumberGenerator(FirstMatchBoard.Seed)))
            game.Init(ruleset);
        FirstMatchBoard.Prepare(game, ruleset, new RandomNumberGenerator(FirstMatchBoard.Seed));
        var played = new Played(game, ruleset);
        // Hiding comes after the opening is dealt, so a hidden match starts from the same cards as
        // a known one.
        if (hidden)
            played.Moves.HideFrom(P);
        return played;
    }

    /// <summary>Each card on the board by owner, id and template.</summary>
    private static string[] BoardTemplates(Played played) => played.Match.board.regions.SelectMany(r => r.slots)
        .Where(s => s.primaryCard is not null).Select(s => $"{s.primaryCard!.OwnerIndex}:{s.primaryCard.instanceId}:{s.primaryCard.templateId}").ToArray();

    /// <summary>The ids of the opponent's hand cards whose template the player's match knows.</summary>
    private static int[] KnownOpponentHand(Played played) =>
        played.Match.players[O].hand.cards.Where(c => c.templateId != 0).Select(c => c.instanceId).ToArray();

    [Fact]
    public void The_opening_gives_the_opponent_five_cards_and_five_damage_and_the_player_two_draws_with_no_redraw()
    {
        var played = Load();
        var rules = played.Match.GetGameTemplate()!;

        Assert.Equal(5, played.Match.players[O].hand.cards.Count);
        Assert.Equal(rules.initialPlayerHealth - 5, played.Health(O));
        // The ids are compared in order, so a redraw or another draw order fails here, not only a
        // wrong count.
        Assert.Equal(new[] { 1, 2 }, played.Match.players[P].hand.cards.Select(c => c.instanceId));
        Assert.Equal(P, played.Match.playerTurn);
        Assert.All(played.Match.players, p => Assert.True(p.initialCardsSwapped));
    }

    [Fact]
    public void Every_scripted_move_is_legal_in_its_turn_and_the_last_attack_wins_the_match()
    {
        var played = Load();
        foreach (var (move, i) in Script.Select((m, i) => (m, i)))
        {
            // Several entries share a step name, such as AITurn1, so the message gives the index
            // too.
            Assert.True(Game.SUCCEEDED == move.Make(played), $"move {i} of {move.Step} was refused");
            move.Check?.Invoke(played);
        }
    }

    [Fact]
    public void With_the_opponents_hand_and_deck_hidden_the_match_plays_as_with_every_card_known_and_a_hand_card_shows_only_once_played()
    {
        var known = Load();
        var hidden = Load(hidden: true);
        Assert.Equal(5, hidden.Match.players[O].hand.cards.Count);
        // Template 0 marks a card the player's match does not know; its instance id stays
        // readable.
        Assert.All(hidden.Match.players[O].deck.cards, c => Assert.Equal(0, c.templateId));

        foreach (var (move, i) in Script.Select((m, i) => (m, i)))
        {
            Assert.True(Game.SUCCEEDED == move.Make(known), $"move {i} of {move.Step} was refused with every card known");
            Assert.True(Game.SUCCEEDED == move.Make(hidden), $"move {i} of {move.Step} was refused with the opponent's cards hidden");
            // Compared after every move, so a difference is reported at the move that caused it
            // and not at the end of the match.
            Assert.True(known.Board() == hidden.Board(), $"move {i} of {move.Step}: {hidden.Board()}, with every card known {known.Board()}");
            // Board() leaves out templates, so this shows that a hidden card gained its true
            // template when it was played.
            Assert.Equal(BoardTemplates(known), BoardTemplates(hidden));
            Assert.Empty(KnownOpponentHand(hidden));
            // The hands must still agree by id, so hiding changes what is known of the cards and
            // not which cards are held.
            Assert.Equal(known.Match.players[O].hand.cards.Select(c => c.instanceId), hidden.Match.players[O].hand.cards.Select(c => c.instanceId));
        }
        // Each card the opponent played stands on the board as itself.
        Assert.Equal(known.Match.players[O].discard.cards.Select(c => c.templateId), hidden.Match.players[O].discard.cards.Select(c => c.templateId));
        // Equal templates alone would also pass if both matches had 0 there.
        Assert.All(hidden.Match.players[O].discard.cards, c => Assert.NotEqual(0, c.templateId));
    }

    [Fact]
    public void The_first_match_plays_the_same_way_every_time()
    {
        // Each run joins the boards after all moves into one string. Result codes are dropped
        // here, since the legality of the moves is asserted by the tests above.
        var hashes = Enumerable.Range(0, 5).Select(_ =>
        {
            var played = Load();
            return string.Join(" | ", Script.Select(m => { m.Make(played); return played.Board(); }));
        }).ToList();

        // A difference after any single move in any of the five runs would leave a second distinct
        // string.
        Assert.Single(hashes.Distinct());
    }
}
