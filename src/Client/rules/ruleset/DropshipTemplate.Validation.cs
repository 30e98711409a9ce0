using System.Globalization;

namespace CardClient.Rules;

// The dropship's rules: its size, the copy limits, where the commander and the support cards go. A card's
// template is its own, or else the card rule set's at rank 0; an empty (null) slot is passed over.
public partial class DropshipTemplate
{
    /// <summary>The main slots, plus the support slots and the commander's when a commander is required.</summary>
    public int GetTotalSize() => requiresCommander ? maxSize + supportCount + 1 : maxSize;

    /// <summary>The set of the non-zero ids; none for no array or for a non-zero id given twice.</summary>
    public static HashSet<int>? ValidateMembersBasic(int[]? memberIds)
    {
        if (memberIds is null)
            return null;
        var ids = new HashSet<int>();
        foreach (var id in memberIds)
        {
            if (id != 0 && !ids.Add(id))
                return null;
        }
        return ids;
    }

    /// <summary>The list has one id per slot.</summary>
    public bool ValidateMembersArray(int[] memberIds) => memberIds.Length == GetTotalSize();

    /// <summary>The cards keep every rule of the dropship (see <see cref="MembersFault"/>).</summary>
    public bool ValidateMembers(Card?[] cards, CardsRuleset? rules) => MembersFault(cards, rules) is null;

    /// <summary>
    /// The first rule the cards break, as a sentence, in the order the rules are checked: the size, unique
    /// pilots, at most two of a Colossar, burn card or secret, no commander (nor, with a commander, a
    /// support card) among the main slots, and the commander's slot and support slots; none when every
    /// rule holds.
    /// </summary>
    public string? MembersFault(Card?[] cards, CardsRuleset? rules)
    {
        if (cards.Length != GetTotalSize())
            return Say("A dropship holds {0} cards, not {1}", GetTotalSize(), cards.Length);
        if (!ValidateThatPilotsAreUnique(cards, rules, out var pilot))
            return Say("Pilot {0} is in the dropship more than once", pilot);
        foreach (var type in new[] { CardType.Colossar, CardType.BurnCard, CardType.Secret })
        {
            if (!ValidateThatWeHaveNoMoreThan2OfThisCard(cards, rules, type, out var card))
                return Say("Card {0} is in the dropship more than twice", card);
        }
        if (!ValidateThatNoSupportCardsExistInFirstXSlots(cards, rules, out var slot))
            return Say("Slot {0} of the main deck holds a commander or a support card", slot);
        return CommanderAndSupportFault(cards, rules);
    }

    public bool ValidateThatPilotsAreUnique(Card?[] cards, CardsRuleset? rules) => ValidateThatPilotsAreUnique(cards, rules, out _);

    public bool ValidateThatWeHaveNoMoreThan2OfThisCard(Card?[] cards, CardsRuleset? rules, CardType type) =>
        ValidateThatWeHaveNoMoreThan2OfThisCard(cards, rules, type, out _);

    public bool ValidateThatNoSupportCardsExistInFirstXSlots(Card?[] cards, CardsRuleset? rules) =>
        ValidateThatNoSupportCardsExistInFirstXSlots(cards, rules, out _);

    public bool ValidateThatCommanderAndSupportCardsAreInAcceptableSlots(Card?[] cards, CardsRuleset? rules) =>
        CommanderAndSupportFault(cards, rules) is null;

    /// <summary>
    /// The card may stand in the slot: a main slot takes anything but a commander (and, with a commander
    /// required, but a support card); the commander's slot only a commander; a support slot a support card
    /// of the given commander's list. Without a required commander only the main slots exist.
    /// </summary>
    public bool Validate(Card card, int slotIndex, Card? commander, CardsRuleset? rules)
    {
        var template = TemplateOf(card, rules);
        var type = template?.type ?? CardType.NumTypes;
        if (slotIndex >= 0 && slotIndex < maxSize)
            return type != CardType.Commander && !(requiresCommander && type == CardType.Support);
        if (!requiresCommander)
            return false;
        if (slotIndex > maxSize && slotIndex <= maxSize + supportCount && type == CardType.Support
            && commander is not null && TemplateOf(commander, rules) is CommanderTemplate leader
            && leader.supportIds.Contains(template!.cardId))
            return true;
        return type == CardType.Commander && slotIndex == maxSize;
    }

    private bool ValidateThatPilotsAreUnique(Card?[] cards, CardsRuleset? rules, out int repeated)
    {
        var seen = new HashSet<int>();
        foreach (var card in cards)
        {
            if (card is not null && TemplateOf(card, rules)?.type == CardType.Pilot && !seen.Add(card.templateId))
            {
                repeated = card.templateId;
                return false;
            }
        }
        repeated = 0;
        return true;
    }

    private static bool ValidateThatWeHaveNoMoreThan2OfThisCard(Card?[] cards, CardsRuleset? rules, CardType type, out int repeated)
    {
        var counts = new Dictionary<int, int>();
        foreach (var card in cards)
        {
            if (card is null || TemplateOf(card, rules)?.type != type)
                continue;
            counts[card.templateId] = counts.GetValueOrDefault(card.templateId) + 1;
            if (counts[card.templateId] > 2)
            {
                repeated = card.templateId;
                return false;
            }
        }
        repeated = 0;
        return true;
    }

    private bool ValidateThatNoSupportCardsExistInFirstXSlots(Card?[] cards, CardsRuleset? rules, out int slot)
    {
        for (slot = 0; slot < Math.Min((int)maxSize, cards.Length); slot++)
        {
            var type = cards[slot] is { } card ? TemplateOf(card, rules)?.type : null;
            if (type == CardType.Commander || (requiresCommander && type == CardType.Support))
                return false;
        }
        slot = -1;
        return true;
    }

    private string? CommanderAndSupportFault(Card?[] cards, CardsRuleset? rules)
    {
        if (!requiresCommander)
            return null;
        if (maxSize >= cards.Length || cards[maxSize] is not { } commander || TemplateOf(commander, rules) is not CommanderTemplate leader)
            return Say("Slot {0} must hold the commander", maxSize);
        if (supportCount is < 2 or > 10)
            return Say("A dropship's support deck holds 2 to 10 cards, not {0}", supportCount);
        var seen = new HashSet<int>();
        for (var slot = maxSize + 1; slot < cards.Length; slot++)
        {
            if (cards[slot] is not { } card)
                continue;
            var template = TemplateOf(card, rules);
            if (template?.type is not (CardType.Support or CardType.BurnCard))
                return Say("Support slot {0} holds a card that is no support card", slot);
            if (!seen.Add(card.templateId))
                return Say("Support card {0} is in the support deck more than once", card.templateId);
            if (!leader.supportIds.Contains(template.cardId))
                return Say("Support card {0} is not one of commander {1}'s", template.cardId, leader.cardId);
        }
        return null;
    }

    private static CardTemplate? TemplateOf(Card card, CardsRuleset? rules) =>
        card.GetTemplate() ?? rules?.GetCardTemplate(card.templateId, 0);

    private static string Say(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
