/*
 * Checks how a card turns the text in its game data into an availability object, and how the PvE
 * questions are answered from that object. The text is JSON inside JSON: the game data is an
 * object whose "availability" member is a string that holds a second object. Some tests hand it
 * straight to SetupCardGameData, while the copy test goes through Init. An availability of the
 * wrong shape gives a warning, whereas game data that has none is passed over without a log line.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Rules;

public class CardAvailabilityTests : RulesTest
{
    /// <summary>
    /// ToString quotes and escapes the inner JSON, so {"PvECardState":"None"} ends up as a string
    /// value and not as a nested object.
    /// </summary>
    private static string GameData(string availability) =>
        "{\"availability\":" + Newtonsoft.Json.JsonConvert.ToString(availability) + "}";

    /// <summary>
    /// Of these four states, None and InDropship let the card show in the dropship; OnMission and
    /// Casualty do not.
    /// </summary>
    [Theory]
    [InlineData("None", true, false, false, false, true)]
    [InlineData("OnMission", false, true, false, false, false)]
    [InlineData("InDropship", false, false, true, false, true)]
    [InlineData("Casualty", false, false, false, true, false)]
    public void The_pve_state_read_from_the_game_data_answers_the_availability_questions(
        string state, bool available, bool onMission, bool inDropship, bool casualty, bool showInDropship)
    {
        var card = new UnitCard { instanceId = 5, templateId = 200 };

        card.SetupCardGameData(GameData("{\"PvECardState\":\"" + state + "\"}"));

        var availability = card.availability!;
        Assert.Equal((available, onMission, inDropship, casualty),
            (availability.PvEIsAvailable(), availability.PvEIsOnMission(), availability.PvEIsInDropship(), availability.PvEIsCasualty()));
        Assert.Equal((onMission, casualty, showInDropship), (card.PvEIsOnMission(), card.PvEIsCasualty(), card.PvECanShowInDropship()));
    }

    [Fact]
    public void A_card_without_availability_can_show_in_the_dropship()
    {
        var card = new Card();

        Assert.True(card.PvECanShowInDropship());
        Assert.False(card.PvEIsCasualty());
    }

    /// <summary>
    /// The three bad shapes are a nested object, a number, and a string whose content does not
    /// parse.
    /// </summary>
    [Theory]
    [InlineData("{\"availability\":{\"PvECardState\":\"Casualty\"}}")]
    [InlineData("{\"availability\":3}")]
    [InlineData("{\"availability\":\"not json\"}")]
    public void An_availability_that_is_not_json_text_is_reported_and_changes_nothing(string gameData)
    {
        var card = new UnitCard { instanceId = 5, templateId = 200 };

        card.SetupCardGameData(gameData);

        Assert.Null(card.availability);
        Assert.True(Logs.Has(LogLevel.Warning, "Invalid Data found in gameData for card=CardClient.Rules.UnitCard templateid=200 instanceid=5"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("booster")]
    [InlineData("[1,2]")]
    [InlineData("{\"origin\":\"booster\"}")]
    public void Game_data_that_is_not_an_object_with_an_availability_is_passed_over(string gameData)
    {
        // The card starts as OnMission, so the check below would fail if the skipped game data
        // cleared or replaced the availability.
        var card = new Card { availability = new CardAvailability { PvECardState = ePvECardState.OnMission } };

        card.SetupCardGameData(gameData);

        Assert.True(card.PvEIsOnMission());
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void A_copy_reads_its_availability_again_from_the_game_data()
    {
        var source = new Card { templateId = 200, gameData = GameData("{\"PvECardState\":\"OnMission\"}") };
        // The object says Casualty while the text says OnMission, so the final answer shows which
        // of the two the copy used.
        source.availability = new CardAvailability { PvECardState = ePvECardState.Casualty };

        var copy = new UnitCard(source);

        Assert.Null(copy.availability);
        Assert.Equal(source.gameData, copy.gameData);
        copy.Init(LoadRuleset().cardsRuleset);
        Assert.True(copy.PvEIsOnMission());
    }
}
