using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// A stage's bonus condition: a row of "DT_Synergies" whose name names the condition group that decides
/// which slotted cards count; when met it grants its reward set and carries its effect.
/// </summary>
public sealed class SynergyDefinition
{
    public enum eGrouping
    {
        One = 0,
        All = 1,
        Count = 2,
    }

    public string Name = string.Empty;
    public string NameStringID = string.Empty;
    public eGrouping Grouping = eGrouping.One;
    public string RewardSet = string.Empty;
    public MissionEffect? Effect;

    public SynergyDefinition(string? name)
    {
        if (string.IsNullOrEmpty(name) || PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_Synergies, name) is not { } row)
            return;
        Name = name;
        NameStringID = row.String("DisplayName", string.Empty);
        Util.TryParseEnum(row.String("Grouping", string.Empty), out Grouping, eGrouping.One);
        RewardSet = row.String("Reward", string.Empty);
        Effect = MissionEffect.Create(row.String("Effect", string.Empty));
    }

    public string DisplayName => Loc.PvEMissions(NameStringID);

    public bool NeedsOne => Grouping == eGrouping.One;

    public bool NeedsAll => Grouping == eGrouping.All;
}

/// <summary>Whether the cards of a stage meet a synergy.</summary>
public static class SynergyManager
{
    /// <summary>The required card first, then the bonus cards that are there: one of them or all of them must meet the synergy.</summary>
    public static bool CheckSynergy(SynergyDefinition? synergy, Card? required, Card? bonus1, Card? bonus2)
    {
        if (synergy is null || required is null)
            return false;
        Span<Card?> cards = [required, bonus1, bonus2];
        switch (synergy.Grouping)
        {
            case SynergyDefinition.eGrouping.One:
                foreach (var card in cards)
                {
                    if (card is not null && CheckCard(synergy, card))
                        return true;
                }
                return false;
            case SynergyDefinition.eGrouping.All:
                foreach (var card in cards)
                {
                    if (card is not null && !CheckCard(synergy, card))
                        return false;
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>True for a missing card; otherwise the verdict of the synergy's condition group.</summary>
    public static bool CheckCard(SynergyDefinition? synergy, Card? card)
    {
        if (synergy is null)
            return false;
        if (card is null)
            return true;
        return PvEConditionalManager.Current?.MeetsCardRequirements(card, synergy.Name) ?? false;
    }
}
