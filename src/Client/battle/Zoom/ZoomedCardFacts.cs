using System.Globalization;
using System.Text;
using CardClient.Rules;

namespace CardClient.Battle;

/// <summary>
/// What the zoomed card view lists beside a card, worked out in the match's rules scope: the glossary
/// entries of its traits and of the effects on it (an opponent's secret tells nothing), whether its pilot
/// may disembark, and the fusion step of its next rank.
/// </summary>
public static class ZoomedCardFacts
{
    public const string DefaultFusionTitle = "Rank {0:0}";

    /// <summary>The card's own traits' glossary ids, then those of the effects on it, each id once in first-seen order.</summary>
    public static List<int> GlossaryIds(Card card, CCG? match)
    {
        var ids = new List<int>();
        for (var i = 0; i < card.GetNumTraits(); i++)
            Add(ids, card.GetTrait(i)?.glossaryIds);
        if (match is null || card.activeData?.activeTraits is not { } effects)
            return ids;
        var rules = match.GetCardRule();
        foreach (var effect in effects)
        {
            if (rules?.GetTraitTemplate(effect.traitSourceId) is not { } trait)
                continue;
            if (trait.traitType == TraitType.Secret && effect.source?.owner != match.localPlayer)
                continue;
            Add(ids, trait.glossaryIds);
        }
        return ids;
    }

    /// <summary>
    /// Whether the Colossar's pilot may leave it: a Colossar on the board carrying a pilot whose effects all
    /// allow it. The pilot's carried-over glossary entries are added to <paramref name="ids"/> on the way.
    /// </summary>
    public static bool CanShowDisembark(Card card, CCG? match, List<int> ids)
    {
        if (match is null || card.GetTemplate()?.type != CardType.Colossar)
            return false;
        if (match.board.FindCardStack(card)?.primaryCard is not { } primary || !primary.HasPilot() || primary.GetEmbarkedPilot() is not { } pilot)
            return false;
        if (pilot.GetTemplate()?.type != CardType.Pilot)
            return true;
        for (var i = 0; i < pilot.GetNumTraits(); i++)
        {
            if (pilot.GetTrait(i) is { embarkedInherit: true } inherited)
                Add(ids, inherited.glossaryIds);
        }
        if (pilot.activeData?.activeTraits is not { Count: > 0 } effects)
            return true;
        var eligible = true;
        foreach (var effect in effects)
        {
            if (effect.GetTraitSource()?.GetTrait(0) is { embarkedInherit: true } first)
                Add(ids, first.glossaryIds);
            eligible &= effect.GetTraitInfo()?.CanDisembark() ?? true;
        }
        return eligible;
    }

    /// <summary>The fusion step of the template at the rank, with a default title; an entry without bonuses when the rule set has none.</summary>
    public static FusionUpgradeEntry GetFusionUpgradeData(Ruleset? ruleset, int templateId, int rank)
    {
        var title = string.Format(CultureInfo.InvariantCulture, DefaultFusionTitle, rank);
        try
        {
            var entry = ruleset!.fusionUpgrades!.sequence![templateId.ToString(CultureInfo.InvariantCulture)].upgrades[rank.ToString(CultureInfo.InvariantCulture)]!;
            if (!string.IsNullOrEmpty(entry.title))
                return entry;
            // The rule set's entry is shared: the default title goes on a copy.
            return new FusionUpgradeEntry
            {
                cardTemplateId = entry.cardTemplateId, rank = entry.rank, title = title, command = entry.command,
                attack = entry.attack, health = entry.health, traitId = entry.traitId, armor = entry.armor,
            };
        }
        catch (Exception e) when (e is NullReferenceException or KeyNotFoundException)
        {
            return new FusionUpgradeEntry { cardTemplateId = templateId, rank = rank, title = title };
        }
    }

    /// <summary>One line per bonus of the step (the trait's title, then attack, command and health), without a last line break.</summary>
    public static string Benefits(FusionUpgradeEntry entry, Func<int, string> traitTitle)
    {
        var text = new StringBuilder();
        if (entry.traitId > 0)
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}\n", traitTitle(entry.traitId));
        if (entry.attack > 0)
            text.AppendFormat(CultureInfo.InvariantCulture, "+{0:0} Attack\n", entry.attack);
        if (entry.command > 0)
            text.AppendFormat(CultureInfo.InvariantCulture, "+{0:0} Command\n", entry.command);
        if (entry.health > 0)
            text.AppendFormat(CultureInfo.InvariantCulture, "+{0:0} Health\n", entry.health);
        if (text.Length > 0)
            text.Length--;
        return text.ToString();
    }

    private static void Add(List<int> ids, int[]? more)
    {
        if (more is null)
            return;
        foreach (var id in more)
        {
            if (!ids.Contains(id))
                ids.Add(id);
        }
    }
}
