/*
 * Checks how ClientMatch.Current follows the game the shell holds. A host arises in two ways:
 * ShellLinks.MatchAdopted calls ClientMatch.Adopt when the shell takes a game, or a test assigns a
 * ClientMatch to Current, which sets the shell's game too. CurrentMatch then reads the state from
 * that host, and its Enter opens a scope on it.
 */
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Match;

/// <summary>The current match's host comes with the match; reading it, or the match the presentation asks about, changes nothing.</summary>
public sealed class CurrentMatchTests : ClientTest
{
    [Fact]
    public void Reading_the_current_match_of_a_shell_match_nobody_adopted_answers_none_and_keeps_none()
    {
        var game = new Game { gameState = new CCG() };
        GameShell.SetCurrentGame(game);

        Assert.Null(ClientMatch.Current);
        Assert.Null(CurrentMatch.State);
        Assert.Null(game.Host);

        // Adopted later, the match gets its first host: the reads above made none.
        ShellLinks.MatchAdopted = static adopted => ClientMatch.Adopt(adopted);
        // The shell already holds this game, so it is dropped and set again, now with the adoption
        // link in place.
        GameShell.SetCurrentGame(null);
        GameShell.SetCurrentGame(game);
        Assert.Same(game, ClientMatch.Current!.Game);
        Assert.Same(game.Host, ClientMatch.Current);
    }

    [Fact]
    public void A_set_host_stays_the_current_one_until_the_shell_drops_or_replaces_its_match()
    {
        ShellLinks.MatchAdopted = static adopted => ClientMatch.Adopt(adopted);
        var match = new ClientMatch(new Game { gameState = new CCG() }, null);

        ClientMatch.Current = match;
        Assert.Same(match, ClientMatch.Current);
        Assert.Same(match, ClientMatch.Current);
        Assert.Same(match.Game, GameShell.theGame);
        Assert.Same(match.Game.gameState, CurrentMatch.State);

        // The link set at the start gives the new game a host of its own at once.
        var other = new Game { gameState = new CCG() };
        GameShell.SetCurrentGame(other);
        Assert.NotSame(match, ClientMatch.Current);
        Assert.Same(other, ClientMatch.Current!.Game);

        GameShell.UnloadGame();
        Assert.Null(ClientMatch.Current);
    }

    [Fact]
    public void Entering_the_current_matchs_scope_is_skipped_inside_a_scope_and_without_a_match()
    {
        Assert.Null(CurrentMatch.Enter());

        var match = new ClientMatch(new Game { gameState = new CCG() }, null);
        ClientMatch.Current = match;
        using (var scope = CurrentMatch.Enter())
        {
            Assert.NotNull(scope);
            Assert.Same(match.Game.gameState, CurrentMatch.InScope);
            // A using statement accepts null, so a nested caller can wrap Enter the same way
            // without ending the outer scope.
            Assert.Null(CurrentMatch.Enter());
        }
        Assert.Null(CurrentMatch.InScope);
    }
}
