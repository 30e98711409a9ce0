using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// A region of the board as one line, slot 0 first: "-" for an empty slot, a card's id, "+id" for the
/// pilot it carries, "[ids]" for its secrets and "^id" for a pilot ejected into its slot.
/// </summary>
internal static class BoardText
{
    public static string Of(CCG match, RegionEnum region) =>
        string.Join(" ", match.board.regions[(int)region].slots.Select(Slot));

    private static string Slot(CardStack stack)
    {
        var text = stack.primaryCard is { } card ? Card(card) : "-";
        return stack.GetEjectedCard() is { } ejected ? $"{text}^{ejected.instanceId}" : text;
    }

    private static string Card(Card card)
    {
        var text = card.instanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (card.GetEmbarkedPilot() is { } pilot)
            text += "+" + pilot.instanceId;
        if (card.GetSecrets() is { Count: > 0 } secrets)
            text += "[" + string.Join(" ", secrets.Select(s => s.instanceId)) + "]";
        return text;
    }
}
