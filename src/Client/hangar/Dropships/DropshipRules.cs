using CardClient.Rules;

namespace CardClient.Hangar;

/// <summary>
/// The editor's pure rules: how many copies of a card the carousel offers, which slot takes which card,
/// the slots that break the dropship's rules, and the order of a sort.
/// </summary>
public static class DropshipRules
{
    public const int MainSlots = 30;
    public const int SupportSlots = 10;

    /// <summary>The copies of one card the editor offers: pilots, supports and commanders once, other kinds twice, resources never.</summary>
    public static int CopiesOffered(CardType type, bool editMode) => !editMode ? int.MaxValue : type switch
    {
        CardType.Resource => 0,
        CardType.Pilot or CardType.Support or CardType.Commander => 1,
        _ => 2,
    };

    public static bool IsCommanderSlot(int slot, DropshipTemplate? template) => slot == MainSize(template);

    public static bool IsSupportSlot(int slot, DropshipTemplate? template) => slot > MainSize(template) && slot <= MainSize(template) + SupportSize(template);

    /// <summary>
    /// Whether the card may stand in the slot: a main slot anything but a commander or a support card, the
    /// commander's slot only a commander, a support slot a support or burn card of the commander's list
    /// (any such card while there is no commander yet).
    /// </summary>
    public static bool Accepts(int slot, CardTemplate card, CommanderTemplate? commander, DropshipTemplate? template)
    {
        var requiresCommander = template?.requiresCommander ?? true;
        if (slot >= 0 && slot < MainSize(template))
            return card.type != CardType.Commander && !(requiresCommander && card.type == CardType.Support);
        if (!requiresCommander)
            return false;
        if (IsCommanderSlot(slot, template))
            return card.type == CardType.Commander;
        return IsSupportSlot(slot, template) && card.type is CardType.Support or CardType.BurnCard
            && (commander is null || commander.supportIds.Contains(card.cardId));
    }

    /// <summary>
    /// The slots to fix before the dropship can be saved: those whose card its slot does not take, and each
    /// copy past its limit (a second pilot, a third Colossar, burn card or secret, a support card twice).
    /// </summary>
    public static List<int> SlotsToFix(IReadOnlyList<Card?> slots, DropshipTemplate? template)
    {
        var commander = slots.Count > MainSize(template) ? slots[MainSize(template)]?.GetTemplate() as CommanderTemplate : null;
        var fix = new List<int>();
        var seen = new Dictionary<(int Template, bool Support), int>();
        for (var slot = 0; slot < slots.Count; slot++)
        {
            if (slots[slot] is not { } card || Dropship.IsEmptySlot(card) || card.GetTemplate() is not { } kind)
                continue;
            var support = IsSupportSlot(slot, template);
            var count = seen[(card.templateId, support)] = seen.GetValueOrDefault((card.templateId, support)) + 1;
            var limit = support || kind.type == CardType.Pilot ? 1 : 2;
            if (!Accepts(slot, kind, commander, template) || count > limit)
                fix.Add(slot);
        }
        return fix;
    }

    /// <summary>The name of a slot as the player reads it: "1" to "30", "COMMANDER", "SUPPORT 1" to "SUPPORT 10".</summary>
    public static string SlotName(int slot, DropshipTemplate? template)
    {
        var main = MainSize(template);
        if (slot < main)
            return (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return slot == main ? "COMMANDER" : "SUPPORT " + (slot - main).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The sort's order: empty slots last, then cards without a template; then by type, cost and lookup name.</summary>
    public static int CompareSlots(Card? a, Card? b)
    {
        var (ea, eb) = (Dropship.IsEmptySlot(a), Dropship.IsEmptySlot(b));
        if (ea || eb)
            return ea.CompareTo(eb);
        var (ta, tb) = (a!.GetTemplate(), b!.GetTemplate());
        if (ta is null || tb is null)
            return (ta is null).CompareTo(tb is null);
        var type = ta.type.CompareTo(tb.type);
        if (type != 0)
            return type;
        var cost = ta.cost.CompareTo(tb.cost);
        return cost != 0 ? cost : string.CompareOrdinal(ta.lookup, tb.lookup);
    }

    private static int MainSize(DropshipTemplate? template) => template?.maxSize ?? MainSlots;

    private static int SupportSize(DropshipTemplate? template) => template?.supportCount ?? SupportSlots;
}
