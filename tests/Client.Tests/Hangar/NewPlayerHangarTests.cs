/*
 * Enters the hangar on default server options, without the sample collection, and checks that
 * empty dropship slots, either null or a card with template id 0, pass without an error in the
 * log.
 */
using CardClient.Shell;

namespace CardClient.Tests.Hangar;

/// <summary>The hangar of a new player: the starter collection only, its custom dropships still empty.</summary>
public sealed class NewPlayerHangarTests : HangarRoadTest
{
    public NewPlayerHangarTests()
        : base(new CardClient.LocalServer.LocalServerOptions())
    {
    }

    [Fact]
    public void The_empty_slots_of_the_new_players_custom_dropships_log_no_error_and_the_filled_ones_have_their_templates()
    {
        ToHangar();

        var dropships = Hangar!.GetDropships()!;
        // At least one dropship must be wholly empty, or the log check below would prove little.
        Assert.Contains(dropships, d => d.slottedCards.All(c => c is null or { templateId: 0 }));
        Assert.All(dropships.SelectMany(d => d.slottedCards).OfType<CardClient.Rules.Card>().Where(c => c.templateId != 0), c => Assert.NotNull(c.GetTemplate()));
        Assert.DoesNotContain(Logs.Lines, l => l.Level is LogLevel.Error or LogLevel.Critical);
    }
}
