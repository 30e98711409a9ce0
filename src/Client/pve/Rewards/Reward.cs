using System.Globalization;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

public enum eRewardType
{
    Card = 0,
    RewardSet = 1,
    Heal = 2,
    Null = 3,
}

/// <summary>
/// A reward: a row of "DT_Rewards". Its element is a reward type, or type and subtype ("Card:Key",
/// "RewardSet:Name"); a card reward's subtype is a key of "DT_NameMap".
/// </summary>
public sealed class Reward
{
    public const char ELEMENT_DELIMITER = ':';

    public string Name = string.Empty;
    public string Element = string.Empty;
    public int Quantity;
    public bool OnlyOnce;
    public float Weight;

    public Reward()
    {
    }

    private Reward(TemplateRow? row)
    {
        if (row is null)
            return;
        Name = row.Name ?? string.Empty;
        Element = row.String("Element", string.Empty);
        Quantity = row.Int("Qty", 0);
        OnlyOnce = row.Bool("Once", false);
        Weight = row.Float("Weight", 0f);
        ReadElement();
    }

    public eRewardType RewardType { get; private set; } = eRewardType.Card;

    public string RewardSubtype { get; private set; } = string.Empty;

    private RewardSet? _set;

    /// <summary>The set a <see cref="eRewardType.RewardSet"/> reward stands for, read when first asked (a set may list itself).</summary>
    public RewardSet? _RewardSet => RewardType == eRewardType.RewardSet ? _set ??= new RewardSet(RewardSubtype) : null;

    public static Reward Create(string? name) =>
        new(string.IsNullOrEmpty(name) ? null : PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_Rewards, name));

    public bool IsHeal => RewardType == eRewardType.Heal;

    public bool IsValid => IsHeal || (Element.Length > 0 && Quantity != 0 && RewardType != eRewardType.Null);

    /// <summary>The template id the subtype stands for on "DT_NameMap"; 0 without such a row.</summary>
    public int CardTemplateId => NameMap.TemplateId(RewardSubtype);

    public bool IsProfileXP => GetCard() is ResourceCard { resourceType: ResourceCardTemplate.ResourceType.Xp };

    public bool IsConsumed => IsHeal || IsProfileXP;

    /// <summary>A card to show the reward with: the template of the subtype at rank 0, complete; none without a rule set or template.</summary>
    public Card? GetCard()
    {
        if (GameShell.GetCurrentRuleset() is not { cardsRuleset: { } cards } ruleset)
            return null;
        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(ruleset);
        CardsRuleset.MarkCommandDeckCards(ruleset);
        if (cards.GetCardTemplate(CardTemplateId, 0) is not { } template || template.GenerateCard(cards) is not { } card)
            return null;
        card.xp = ruleset.GetXpForMinimumRank(template.cardId);
        card = card.GenerateAndInit(cards, null);
        card.bundle = BundleId.PortraitBase;
        card.Setup();
        card.InitActiveData(cards, null);
        return card;
    }

    /// <summary>The rewards this one stands for: itself, or the expanded list of its set (none for a set the server picks from).</summary>
    public List<Reward> GetRewards() => GetRewards(new HashSet<string>(StringComparer.OrdinalIgnoreCase));

    internal List<Reward> GetRewards(HashSet<string> expanding)
    {
        if (RewardType != eRewardType.RewardSet)
            return new List<Reward> { this };
        return _RewardSet is { } set && set.Type != RewardSet.eType.Pick ? set.GetRewardList(expanding) : new List<Reward>();
    }

    public override string ToString() =>
        "\nName=" + Name + "\nElement=" + Element + "\nQuantity=" + Quantity.ToString(CultureInfo.InvariantCulture)
        + "\nOnlyOnce=" + OnlyOnce + "\nWeight=" + Weight.ToString(CultureInfo.InvariantCulture);

    private void ReadElement()
    {
        if (Element.Length == 0)
            return;
        var cut = Element.IndexOf(ELEMENT_DELIMITER);
        var typeText = cut < 0 ? Element : Element[..cut];
        RewardSubtype = cut < 0 ? string.Empty : Element[(cut + 1)..];
        RewardType = Util.TryParseEnum(typeText, out eRewardType type) ? type : eRewardType.Null;
    }
}

/// <summary>The card keys of "DT_NameMap": each row's "TemplateId" is the card template it stands for.</summary>
public static class NameMap
{
    public const string TEMPLATE_ID_COLUMN = "TemplateId";

    public static int TemplateId(string? key) =>
        string.IsNullOrEmpty(key) ? 0 : PvEMissionsTemplateParser.Me?.FindPage(PvEMissionsTemplateParser.Page_NameMap)?.Row(key)?.Int(TEMPLATE_ID_COLUMN, 0) ?? 0;
}
