using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Traits.CardFlow;

/// <summary>
/// The log and the state a card-flow case expects, as text. The log is <see cref="LogText"/> with the
/// discard record spelled out; the state names only what the case expects: "p0 hand" and "p1 discard" (ids
/// in order), "p0 hp", "p0 deck" (count), "21: hp 4 armour 2" (on the board or in a hand), and a board row such as "Player1: 21+22[23] 24 - -".
/// </summary>
internal static class FlowText
{
    public static List<string> Log(IEnumerable<CCGEventData> records) => records.Select(Of).ToList();

    public static List<string> TakeFlowLog(this MatchScript play)
    {
        var text = Log(play.Records);
        play.Records.Clear();
        return text;
    }

    private static string Of(CCGEventData record) => record switch
    {
        DiscardEffectCCGEvent d => $"CardDiscard p{d.playerIndex} by {d.traitId}.{d.effectId}"
            + $" [{string.Join(" ", (d.cardsInfo ?? Array.Empty<MulliganDrawCCGEventCardData>()).Select(c => $"{c.InstanceId} t{c.TemplateId} r{c.CardRank}"))}]",
        CardTransitionCCGEvent { transition: CCGEventType.CardUnsummon } t => LogText.Of(t) + $" t{t.templateId} r{t.rank}",
        _ => LogText.Of(record),
    };

    /// <summary>The values the expected state names, read in the same form.</summary>
    public static string State(MatchScript play, string expected) => string.Join(" | ", expected.Split(" | ").Select(part =>
    {
        var words = part.Split(' ');
        if (char.IsDigit(words[0][0]))
        {
            var id = int.Parse(words[0].TrimEnd(':'), System.Globalization.CultureInfo.InvariantCulture);
            var card = play.Run(m => m.FindTraitActor(0, id) ?? m.FindTraitActor(1, id))
                ?? play.P(0).hand.FindCard(id) ?? play.P(1).hand.FindCard(id) ?? throw new ArgumentException("no card " + id);
            return $"{id}: hp {card.GetCurrentHealth(false)} armour {card.GetCurrentDefense(false)}";
        }
        if (words[0].EndsWith(':'))
        {
            var region = Enum.Parse<RegionEnum>(words[0].TrimEnd(':'));
            return $"{words[0]} {BoardText.Of(play.Match, region)}";
        }
        var seat = words[0][1] - '0';
        var player = play.P(seat);
        return words[1] switch
        {
            "hand" => Ids(words, player.hand.cards),
            "discard" => Ids(words, player.discard.cards),
            "hp" => $"{words[0]} hp {player.resources.health}",
            "deck" => $"{words[0]} deck {player.deck.count}",
            _ => throw new ArgumentException("unknown state part " + part),
        };
    }));

    private static string Ids(string[] words, IEnumerable<Card> cards) =>
        $"{words[0]} {words[1]}" + string.Concat(cards.Select(c => " " + c.instanceId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
