using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tutorial;

/// <summary>
/// The first match's opening, which the script deals itself: no redraw for anyone, each support deck
/// offering its own first card, the player's turn begun with two draws, and the opponent holding five
/// cards and five damage down. The card ids the script names come from the first-match data.
/// </summary>
public static class FirstMatchBoard
{
    public const int PlayerIndex = 0;
    public const int OpponentIndex = 1;
    public const int PlayerOpeningDraws = 2;
    public const int OpponentOpeningDraws = 5;
    public const sbyte OpeningDamage = 5;

    /// <summary>The first match's random source starts here, so that it plays the same way every time.</summary>
    public const int Seed = FirstMatchFlag.Seed;

    /// <summary>Deals the opening in the match's own rules scope.</summary>
    public static void Prepare(Game game, Ruleset? ruleset, RandomNumberGenerator random)
    {
        if (game.gameState is not { } match || match.players.Length < 2)
            return;
        using (RulesContext.EnterGame(game, ruleset, random))
        {
            foreach (var player in match.players)
            {
                player.initialCardsSwapped = true;
                player.supportDeck.SetupForFUE();
            }
            match.playerTurn = PlayerIndex;
            match.players[PlayerIndex].NewTurn(match, PlayerIndex, PlayerOpeningDraws);
            match.players[OpponentIndex].DrawFromDeck(match, OpponentIndex, OpponentOpeningDraws, true);
            match.players[OpponentIndex].TakeDamage(OpeningDamage, 0, match.players[PlayerIndex].GetCommanderCard());
        }
    }
}
