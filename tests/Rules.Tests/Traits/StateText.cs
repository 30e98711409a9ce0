using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// The state a case expects, read back in the same form: parts "p0 hp", "p1 cmd" (accumulated/spendable),
/// "p1 discard" (ids), and for a card "24: hp" with "armour" and "secrets" when named.
/// </summary>
internal static class StateText
{
    /// <summary>The values the expected state names, read in the same form.</summary>
    public static string Of(MatchScript play, string expected) => string.Join(" | ", expected.Split(" | ").Select(part =>
    {
        var subject = part.Split(' ')[0];
        if (subject.StartsWith('p'))
        {
            var seat = subject[1] - '0';
            var player = play.P(seat);
            return part.Split(' ')[1] switch
            {
                "hp" => $"{subject} hp {player.resources.health}",
                "cmd" => $"{subject} cmd {player.resources.commandAccum}/{player.resources.commandUnits}",
                _ => $"{subject} discard {string.Join(" ", player.discard.cards.Where(d => d.activeData?.owner == seat).Select(d => d.instanceId))}",
            };
        }
        var id = int.Parse(subject.TrimEnd(':'), System.Globalization.CultureInfo.InvariantCulture);
        var card = play.Run(m => m.FindTraitActor(0, id) ?? m.FindTraitActor(1, id))!;
        var text = $"{id}: hp {card.GetCurrentHealth(false)}";
        if (part.Contains("armour", StringComparison.Ordinal))
            text += $" armour {card.GetCurrentDefense(false)}";
        if (part.Contains("secrets", StringComparison.Ordinal))
            text += $" secrets {card.GetSecrets()?.Count}";
        return text;
    }));
}
