/*
 * Tests the enlarged card view, which flies a copy of a piece up to the camera and shows its
 * experience and fusion state. The constructor builds the view by hand with the child nodes and
 * labels it needs, and the tests then hand it pieces through SetToken. HandPilot supplies a card
 * from a running match, and its experience decides whether the fusion button is on. Server answers
 * are imitated by calling OnFusionComplete with a status and a body. Several tests also check that
 * the match's own card and piece stay untouched by what happens to the copy.
 */
using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Battle.Dialogs;

namespace CardClient.Tests.Battle.Zoom;

public sealed class DetailedTokenViewTests : DialogTest
{
    private readonly TokenPool _pool;
    private readonly Node _root;
    private readonly DetailedTokenView _view;

    /// <summary>
    /// The root stays switched off while the fields are filled, and Init comes last, once the child
    /// nodes exist.
    /// </summary>
    public DetailedTokenViewTests()
    {
        _pool = StartPool();
        _root = Scene.CreateNode("DetailedTokenView");
        _root.SetActive(false);
        _view = _root.AddComponent<DetailedTokenView>();
        // X and Y are viewport fractions and Z is the distance from the camera; the flight test
        // reads the resting copy back in these same units.
        _view.screenAnchor = new Vector3(0.3f, 0.6f, 9f);
        _view.activateRotation = new Vector3(50f, 0f, 0f);
        _view.dectivateRotation = new Vector3(50f, 0f, 0f);
        _view.CardXPBar = Child("XPBar").AddComponent<ProgressBar>();
        _view.FusionButton = Child("FusionButton").AddComponent<Button>();
        _view.FusionCost = Label("FusionCost");
        _view.FusionButtonLabel = Label("FusionButtonLabel");
        _view.FusionInProgress = Child("FusionInProgress");
        _view.FusionTitle = Label("FusionTitle");
        _view.FusionBenefits = Label("FusionBenefits");
        Child("DetailedCanvas");
        Child("DetailedCanvas/SwapToken");
        _view.Init(BattleCamera);
    }

    /// <summary>
    /// Splits the path at its last slash: "DetailedCanvas/SwapToken" makes SwapToken under
    /// DetailedCanvas, while a plain name goes under the root. The parent must have been made
    /// before.
    /// </summary>
    private Node Child(string path)
    {
        var cut = path.LastIndexOf('/');
        var parent = cut < 0 ? _root : _root.FindChild(path[..cut])!;
        var node = new Node(cut < 0 ? path : path[(cut + 1)..]);
        node.SetParent(parent);
        return node;
    }

    private Node Label(string name)
    {
        var node = Child(name);
        node.AddComponent<CardClient.Engine.UI.Label>();
        return node;
    }

    /// <summary>
    /// Starts a match and returns the match's own card, not a copy, so a test that later sets its
    /// xp changes the match too. It throws if the opening hand of player 0 holds no pilot.
    /// </summary>
    private Card HandPilot(int xp)
    {
        StartMatch();
        KeepHands();
        using (Match.Enter())
        {
            var pilot = State.players[0].hand.cards.First(c => c.GetTemplate()!.type == CardType.Pilot);
            pilot.xp = xp;
            return pilot;
        }
    }

    private CardXPRanks Ranks => Ruleset.pilotXpRanksRuleset!;

    [Fact]
    public void A_card_that_reaches_its_next_ranks_xp_is_ready_for_fusion_with_the_button_on()
    {
        var pilot = HandPilot(0);
        // Exactly the required amount, which pins the boundary: reaching the threshold is enough,
        // it need not be passed.
        pilot.xp = Ranks.GetAccumulatedXP(pilot.rank + 1).XPRequired;
        var piece = ReadyPiece(_pool, pilot);

        Assert.True(_view.SetToken(piece));

        Assert.Equal("Ready for Fusion!", TextNodes.Get(_view.FusionButtonLabel));
        Assert.True(_view.FusionButton!.Interactable);
        Assert.Equal("XP: {1:#,##0}", _view.CardXPBar!.Format);
        Assert.Equal(Ranks.GetAccumulatedXP(pilot.rank + 1).FusionCost.ToString("#,##0"), TextNodes.Get(_view.FusionCost));
    }

    [Fact]
    public void A_card_below_its_next_ranks_xp_says_when_fusion_comes_with_the_button_off()
    {
        var pilot = HandPilot(10);
        var next = Ranks.GetAccumulatedXP(pilot.rank + 1).XPRequired;
        var piece = ReadyPiece(_pool, pilot);

        _view.SetToken(piece);

        Assert.Equal($"Fusion at {next:#,##0} XP", TextNodes.Get(_view.FusionButtonLabel));
        Assert.False(_view.FusionButton!.Interactable);
        // Below the threshold the bar text also names the goal; once the card is ready that second
        // part is dropped.
        Assert.Equal("XP: {1:#,##0}   Fusion at: {2:#,##0}", _view.CardXPBar!.Format);
        Assert.Equal((10f, (float)next), (_view.CardXPBar.Value, _view.CardXPBar.MaxValue));
    }

    /// <summary>
    /// The columns are trait, attack, command, health and the expected text. A bonus of 0 gives no
    /// line, so 0, 1, 0, 2 yields two lines with one break between them.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Steps => new()
    {
        { 0, 1, 0, 2, "+1 Attack\n+2 Health" },
        { 0, 0, 3, 0, "+3 Command" },
        { 0, 0, 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_fusion_steps_benefits_are_one_line_per_bonus_without_a_last_line_break(int trait, int attack, int command, int health, string text)
    {
        // The rows all have trait 0, so the wording of the lookup must not turn up in the text.
        var entry = new FusionUpgradeEntry { traitId = trait, attack = attack, command = command, health = health };
        Assert.Equal(text, ZoomedCardFacts.Benefits(entry, id => "Trait " + id));
    }

    [Fact]
    public void A_fusion_step_the_rule_set_lacks_has_the_default_title_and_no_bonuses_and_the_rule_set_keeps_its_own()
    {
        // Template 99999 has no steps, so step 3 gets a title built from its number and bonuses of
        // 0 instead of a null result.
        var missing = ZoomedCardFacts.GetFusionUpgradeData(Ruleset, 99999, 3);
        Assert.Equal(("Rank 3", 99999, 0), (missing.title, missing.cardTemplateId, missing.attack + missing.command + missing.health));

        // The title is empty in the rule set, and the caller sees "Rank 2" instead. Reading the
        // same entry again afterwards shows that the default was not written back into the shared
        // rules.
        var untitled = Ruleset.fusionUpgrades!.sequence!["201"].upgrades["2"]!;
        Assert.Equal("", untitled.title);
        Assert.Equal("Rank 2", ZoomedCardFacts.GetFusionUpgradeData(Ruleset, 201, 2).title);
        Assert.Equal("", untitled.title);
        Assert.Equal("Veteran", ZoomedCardFacts.GetFusionUpgradeData(Ruleset, 200, 2).title);
    }

    [Fact]
    public void The_view_opens_once_closes_only_once_the_copy_rests_and_hands_the_copy_back()
    {
        var piece = ReadyPiece(_pool, HandPilot(0));
        Assert.True(_view.SetToken(piece));
        // While the view is open a second request is turned down, and the copy already in flight
        // stays.
        Assert.False(_view.SetToken(piece));
        var copy = _view.Copy!;
        Assert.NotSame(piece, copy);

        _view.Close();
        Assert.True(_view.IsOpen, "a copy still flying in is not called back");
        // Half a second lets the flight end. The position is then projected back to the viewport
        // and rounded, so float error does not matter.
        RunSeconds(0.5f);
        var seen = BattleCamera.WorldToViewportPoint(copy.Transform.Position);
        Assert.Equal((0.3f, 0.6f, 9f), (MathF.Round(seen.X, 2), MathF.Round(seen.Y, 2), MathF.Round(seen.Z, 1)));

        _view.Close();
        RunSeconds(0.5f);

        Assert.False(_view.IsOpen);
        Assert.Null(_view.Copy);
        // The copy may be destroyed or kept for reuse by the pool; either counts as handed back.
        // The piece it was made from must survive.
        Assert.True(copy.IsRetired || _pool.IsFree(copy));
        Assert.False(piece.IsRetired);
    }

    [Fact]
    public void The_opponents_commander_on_the_opponents_turn_shows_its_support_card_on_offer_and_the_swap_button()
    {
        StartMatch();
        KeepHands();
        // The turn is ended just when it is the local player's, so the test holds whichever side
        // begins.
        if (State.IsLocalPlayersTurn())
            using (Match.Enter())
                State.EndTurn(0, Array.Empty<int>());
        var commander = _pool.CreateOpponentCommanderToken(State.players[1].commander!.primaryCard)!;
        Host.RunFrames(5);

        _view.SetToken(commander);
        // Both cards must have come to rest before their positions are read, or the swap would be
        // compared with places they were still leaving.
        RunSeconds(1f);

        Assert.Equal(State.players[1].supportDeck.GetCurrent()!.instanceId, _view.SecondCard!.GetCard()!.instanceId);
        Assert.True(_root.FindChild(DetailedTokenView.SwapTokenPath)!.ActiveSelf);
        // Taken before the swap and compared crosswise after it. No frames run in between, so the
        // exchange has to be immediate.
        var (first, second) = (_view.Copy!.Transform.Position, _view.SecondCard.Transform.Position);
        _view.SwapTokens();
        Assert.Equal((second, first), (_view.Copy.Transform.Position, _view.SecondCard.Transform.Position));
    }

    [Fact]
    public void On_the_local_turn_the_opponents_commander_shows_no_second_card()
    {
        StartMatch();
        KeepHands();
        if (!State.IsLocalPlayersTurn())
            using (Match.Enter())
                State.EndTurn(1, Array.Empty<int>());
        var commander = _pool.CreateOpponentCommanderToken(State.players[1].commander!.primaryCard)!;
        Host.RunFrames(5);

        _view.SetToken(commander);

        Assert.Null(_view.SecondCard);
        Assert.False(_root.FindChild(DetailedTokenView.SwapTokenPath)!.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_answer_ranks_up_the_copy_alone_and_the_matchs_card_keeps_its_rank()
    {
        var pilot = HandPilot(0);
        pilot.xp = Ranks.GetAccumulatedXP(pilot.rank + 1).XPRequired;
        var piece = ReadyPiece(_pool, pilot);
        _view.SetToken(piece);
        // The round trip through JSON gives a separate card, so raising its rank leaves the
        // match's pilot alone, as a real answer would.
        var upgraded = JsonMapper.Read<Card>(JsonMapper.WriteWithTypeNames(pilot))!;
        upgraded.rank = (sbyte)(pilot.rank + 1);

        _view.OnFusionComplete(200, JsonMapper.WriteWithTypeNames(upgraded));

        Assert.Equal(upgraded.rank, _view.Copy!.GetCard()!.rank);
        // The copy must now hold a card of its own; had the view changed the shared card, the
        // pilot's rank would have risen from 1 to 2.
        Assert.NotSame(pilot, _view.Copy.GetCard());
        Assert.Equal(1, pilot.rank);
        Assert.Same(pilot, piece.GetCard());
        Assert.False(_view.FusionInProgress!.ActiveSelf);
    }

    /// <summary>
    /// The columns are status, body, expected sign-outs and logged error, where an empty error
    /// means the log is not checked. The 500 row carries a readable card to show that the status
    /// alone refuses it; the 200 row is refused for its unreadable body.
    /// </summary>
    public static TheoryData<short, string, int, string> Refusals => new()
    {
        { 401, "", 1, "" },
        { 500, "{\"instanceId\":1}", 0, "The card upgrade was refused: 500" },
        { 200, "<html>", 0, "badly formed response, 400/500 error" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_upgrade_answer_that_is_no_card_changes_nothing_and_frees_the_button(short status, string body, int signOuts, string error)
    {
        var signedOut = 0;
        // Replaces the real sign-out with a counter, so that 401 can be told from the other
        // refusals.
        UIServices.SignOut = () => signedOut++;
        var pilot = HandPilot(0);
        pilot.xp = Ranks.GetAccumulatedXP(pilot.rank + 1).XPRequired;
        var piece = ReadyPiece(_pool, pilot);
        _view.SetToken(piece);
        RunSeconds(0.5f);
        var copyCard = _view.Copy!.GetCard();

        _view.OnFusionComplete(status, body);
        RunSeconds(0.6f);

        Assert.Equal(signOuts, signedOut);
        if (error.Length > 0)
            Assert.True(Logs.Has(LogLevel.Error, error));
        // The very same card object must still be on the copy, not an equal one read from the
        // answer.
        Assert.Same(copyCard, _view.Copy!.GetCard());
        Assert.Equal(1, pilot.rank);
        Assert.False(_view.FusionInProgress!.ActiveSelf);
        Assert.True(_view.FusionButton!.Interactable);
    }
}
