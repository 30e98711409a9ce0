/*
 * Drives the upgrade button of the zoomed card view through one accepted and one refused request.
 * Both tests open a match, name it in the session, set the account's credits and put a piece of a
 * pilot into the view. They then send the request and step until IsFusionPending drops, because
 * the answer arrives only after some frames. What they compare afterwards is the view's copy, the
 * client's card, the match's card and the account.
 */
using CardClient.Battle;
using CardClient.Engine;
using CardClient.LocalServer.Matches;
using CardClient.Net;
using CardClient.Rules;

namespace CardClient.Tests.Battle.Road;

/// <summary>A card ranked up from the zoomed view, against the local server.</summary>
public sealed class ZoomUpgradeRoadTests : DialogRoadTable
{
    [Fact]
    public void A_card_ranked_up_from_the_zoomed_view_shows_its_new_rank_on_the_copy_and_the_match_keeps_its_own()
    {
        Open(null, 7, shuffle: false);
        var session = Server.State.FindSession(AccountManager.profile!.sessionId)!;
        Server.State.Change(session, s => s.CurrentGameInstance = GameId);
        var account = Server.State.FindAccount(session.UserId)!;
        Server.State.Change(account, a => a.GameProfile.credits = 120);
        var pilot = Local.Me.hand.cards.First(c => c.GetTemplate()!.type == CardType.Pilot);
        var id = pilot.instanceId;
        // The match behind Play finds its card by id and the client holds another object for it,
        // so the XP is written on both sides.
        Play.Read(g => g.gameState!.players[0].hand.FindCard(id)!.xp = 100);
        pilot.xp = 100;
        var view = InstantiatePanels().GetComponentInChildren<DetailedTokenView>(includeInactive: true)!;
        view.Init(BattleCamera);
        var piece = Pool.CreateToken(pilot, null)!;
        Host.RunFrames(3);
        Assert.True(view.SetToken(piece));
        Host.Step();
        Assert.True(view.FusionButton!.Interactable);

        // The second press must be swallowed: the journal below holds one upgrade, and the credits
        // fall once, from 120 to 70.
        view.FusionButton.Press();
        view.FusionButton.Press();
        Assert.False(view.FusionButton.Interactable, "the button stays off while the request is on its way");
        Assert.True(view.FusionInProgress!.ActiveSelf);
        RunUntil(() => !view.IsFusionPending, "the upgrade's answer");

        Assert.Equal(2, view.Copy!.GetCard()!.rank);
        Assert.Equal(1, pilot.rank);
        Assert.Same(pilot, piece.GetCard());
        Assert.Equal(1, Play.Read(g => (int)g.gameState!.players[0].hand.FindCard(id)!.rank));
        Assert.Equal(70, Server.State.Read(account, a => a.GameProfile.credits));
        Assert.Single(Server.Journal.For("session/upgrade/"));
        Assert.False(view.FusionInProgress.ActiveSelf);
        Assert.False(view.FusionButton.Interactable, "rank 3 asks for more XP than the card has");
    }

    [Fact]
    public void An_upgrade_the_server_refuses_is_shown_and_changes_nothing()
    {
        Open(null, 7, shuffle: false);
        var session = Server.State.FindSession(AccountManager.profile!.sessionId)!;
        Server.State.Change(session, s => s.CurrentGameInstance = GameId);
        Server.State.Change(Server.State.FindAccount(session.UserId)!, a => a.GameProfile.credits = 0);
        var pilot = Local.Me.hand.cards.First(c => c.GetTemplate()!.type == CardType.Pilot);
        Play.Read(g => g.gameState!.players[0].hand.FindCard(pilot.instanceId)!.xp = 100);
        pilot.xp = 100;
        var view = InstantiatePanels().GetComponentInChildren<DetailedTokenView>(includeInactive: true)!;
        view.Init(BattleCamera);
        var piece = Pool.CreateToken(pilot, null)!;
        Host.RunFrames(3);
        view.SetToken(piece);

        // Calls the handler itself, so the request goes out whatever Press makes of the button's
        // state.
        view.OnFusionButtonClicked();
        RunUntil(() => !view.IsFusionPending, "the upgrade's answer");

        Assert.True(Logs.Has(CardClient.Shell.LogLevel.Error, "The card upgrade was refused: 400"));
        Assert.Equal(1, view.Copy!.GetCard()!.rank);
        Assert.Equal(0, Server.State.FindAccount(session.UserId)!.GameProfile.credits);
        // The card still has rank 1 and its 100 XP, so the button is on again once the answer is
        // in, even with 0 credits.
        Assert.True(view.FusionButton!.Interactable);
    }
}
