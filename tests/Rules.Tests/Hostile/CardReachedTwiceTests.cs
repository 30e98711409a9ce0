/*
 * Puts a card below itself by editing the object graph after the fixture is read, then checks that
 * Game.Init breaks the cycle and logs an error naming card 21. The edit has to come between the
 * read and Init, because Init is the step under test.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Hostile;

/// <summary>A match built in code where one card is reached again below itself still loads.</summary>
public sealed class CardReachedTwiceTests : RulesTest
{
    private static UnitCard Colossar(Game game) => (UnitCard)game.gameState!.board.regions[1].slots[0].primaryCard!;

    [Fact]
    public void A_card_among_its_own_secrets_is_taken_out_of_the_list_when_the_match_is_rebuilt()
    {
        var game = JsonMapper.Read<Game>(Fixture("match-board.json"))!;
        var colossar = Colossar(game);
        var secretsBefore = colossar.secrets!.Count;
        colossar.secrets.Add(colossar);

        game.Init(LoadRuleset());

        // The card is looked up again through the game, so the assertions see the one the match
        // holds after Init rather than the reference edited above.
        var loaded = Colossar(game);
        Assert.Equal(secretsBefore, loaded.secrets!.Count);
        Assert.DoesNotContain(loaded.secrets, s => s.instanceId == loaded.instanceId);
        Assert.Contains("Card 21 is among its own secrets; it was taken out of the list", Errors);
    }

    [Fact]
    public void A_colossar_that_carries_itself_as_its_pilot_loses_the_pilot_when_the_match_is_rebuilt()
    {
        var game = JsonMapper.Read<Game>(Fixture("match-board.json"))!;
        var colossar = Colossar(game);
        colossar.embarkedPilot = colossar;

        game.Init(LoadRuleset());

        Assert.Null(Colossar(game).embarkedPilot);
        Assert.Contains("Card 21 carries itself as its pilot; the pilot was taken off", Errors);
    }
}
