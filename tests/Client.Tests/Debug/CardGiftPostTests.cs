/*
 * Follows one gift from the debug dialog to the server's journal. A recorded ruleset and game
 * become the current match, the menu opens the card giver, and the test types a card and points
 * and submits them. The dialog closes at once, but the post travels on its own, so the test waits
 * for the journal before reading the event's fields.
 */
using CardClient.Debug;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Tests.Sequences.Recorded;
using CardClient.Tests.Support;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Debug;

/// <summary>The card giver's gift, posted as the match's cheat event through the server interface.</summary>
public sealed class CardGiftPostTests : NetTest
{
    [Fact]
    public void A_gift_the_match_can_take_is_posted_as_the_cheat_event_of_the_local_player_and_the_dialog_closes()
    {
        SignIn();
        var ruleset = JsonMapper.Read<Ruleset>(MatchRecording.Read(MatchRecording.RulesetFile))!;
        var game = JsonMapper.Read<Game>(MatchRecording.Read(MatchRecording.GameFile))!;
        var match = new ClientMatch(game, ruleset);
        match.Rebuild();
        ClientMatch.Current = match;
        // Taking the template from a card in the recorded hand ensures an id that the match knows.
        var card = game.gameState!.players[0].hand.cards[0].templateId;
        DebugMenuScene.Load(Host.Runtime);
        Host.RunFrames(1);
        var driver = new MenuDriver(Host);
        driver.Click(driver.OpenPage(AppControlDebugViewer.PAGE_NAME), "Add card or command points");
        // The dialog gets one frame to come up before it is looked for.
        Host.RunFrames(1);
        var giver = Host.World.FindComponent<CardGiver>()!;

        driver.Type(giver.cardId!, card.ToString(System.Globalization.CultureInfo.InvariantCulture));
        driver.Type(giver.commanderPoints!, "2");
        driver.Click(giver.SubmitButton!.Node);

        Assert.True(giver.IsClosed);
        RunUntil(() => Server.Journal.For("gameserver/event/").Count == 1, "the posted gift");
        var posted = JObject.Parse(Server.Journal.For("gameserver/event/")[0].Param!);
        Assert.Equal(nameof(GameEvent.Cheat_GiveCardAndCmdPts), (string?)posted["gameEvent"]);
        Assert.Equal(card, (int)posted["cardTemplateId"]!);
        // No rank was typed, so the 1 is supplied by the code behind the dialog.
        Assert.Equal(1, (int)posted["cardRank"]!);
        Assert.Equal(2, (int)posted["commandPoints"]!);
        Assert.Equal(game.gameState.localPlayer, (int)posted["playerIndex"]!);
    }
}
