using CardClient.Engine.UI;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>
/// The card giver: a card of a template at a rank and command points for the local player of the
/// current match, posted as the gift event. What the rules would give nothing for, or that no match can
/// take, is refused with a line and the dialog stays open.
/// </summary>
public sealed class CardGiver : DebugDialog
{
    public const string NotWholeNumbers = "Every field needs a whole number.";

    public InputField? cardId;
    public InputField? cardRank;
    public InputField? commanderPoints;

    protected override void OnBegin()
    {
        Set(cardId, "0");
        Set(commanderPoints, "0");
        Set(cardRank, "1");
    }

    public override void OnSubmit()
    {
        if (!TryReadWholeNumbers(out var values, cardId, cardRank, commanderPoints))
        {
            Refuse(NotWholeNumbers);
            return;
        }
        var (templateId, rank, points) = (values[0], values[1], values[2]);
        var game = GameShell.theGame;
        if (CardGift.Refusal(game, GameShell.IsTutorial(), templateId, rank, points) is { } refusal)
        {
            Refuse(refusal);
            return;
        }
        var answer = game!.Cheat_GiveCardAndCommandPoints(game.gameState!.localPlayer, templateId, rank, points, false, false);
        if (answer == Game.SUCCEEDED)
        {
            OnClose();
            return;
        }
        Refuse(answer == Game.BUSY ? CardGift.Busy : CardGift.Refused);
    }
}

/// <summary>When the gift of a card and command points is refused, and the line that says why.</summary>
public static class CardGift
{
    public const string NoMatch = "No match is running: nothing was given.";
    public const string FirstMatch = "The first match takes no gifts.";
    public const string MatchOver = "The match is over: nothing was given.";
    public const string Nothing = "Nothing to give: name a card or command points.";
    public const string Busy = "The server is busy: try again.";
    public const string Refused = "The match refused the gift.";

    /// <summary>The card the rule set does not have, at that rank.</summary>
    public static string UnknownCard(int templateId, int rank) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Card {0} has no rank {1} in the rule set: nothing was given.", templateId, rank);

    /// <summary>Why the gift cannot go to this match (its card read from the match's own rule set); none when it can.</summary>
    public static string? Refusal(Game? game, bool tutorial, int templateId, int rank, int commandPoints)
    {
        if (game?.gameState is not { } match)
            return NoMatch;
        if (tutorial)
            return FirstMatch;
        if (match.IsGameOver())
            return MatchOver;
        if (templateId == 0 && commandPoints == 0)
            return Nothing;
        if (templateId != 0 && (rank is < sbyte.MinValue or > sbyte.MaxValue || match.GetCardRule()?.GetCardTemplate(templateId, rank) is null))
            return UnknownCard(templateId, rank);
        return null;
    }
}
