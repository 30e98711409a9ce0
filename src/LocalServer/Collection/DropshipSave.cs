using System.Globalization;
using CardClient.LocalServer.World;

namespace CardClient.LocalServer.Collection;

/// <summary>
/// A dropship saved by its player: one of the player's own (not a starter), every slot filled with a card
/// of the player's collection, no card twice, and the dropship template's rules kept (size, copy limits,
/// the commander in its slot, support cards of the commander's list).
/// </summary>
public static class DropshipSave
{
    /// <summary>The first starter-free index: below it a dropship is a starter, which stays as it was made.</summary>
    public const int FirstCustomIndex = 10;

    /// <summary>Why the slots cannot be saved into the dropship; none when they can. Only reads.</summary>
    public static string? Fault(WorldConnection db, CollectionRules rules, int userId, int dropshipId, int[] ids)
    {
        if (World.Dropships.Find(db, userId, dropshipId) is not { } dropship)
            return Say("No dropship {0} of yours", dropshipId);
        if (dropship.Index < FirstCustomIndex)
            return Say("Dropship {0} is a starter: it cannot be changed", dropshipId);
        if (rules.Ruleset.dropshipsRuleset?.GetDropshipTemplate(dropship.TemplateId) is not { } template)
            return Say("Dropship {0} has no template {1} in the rule set", dropshipId, dropship.TemplateId);
        if (!template.ValidateMembersArray(ids))
            return Say("A dropship holds {0} cards, not {1}", template.GetTotalSize(), ids.Length);
        var empty = Array.IndexOf(ids, 0);
        if (empty >= 0)
            return Say("Slot {0} is empty", empty);
        if (CardClient.Rules.DropshipTemplate.ValidateMembersBasic(ids) is null)
            return Say("Card {0} is in the dropship more than once", ids.GroupBy(i => i).First(g => g.Count() > 1).Key);
        var owned = Cards.Page(db, userId, 0, null).ToDictionary(c => c.InstanceId);
        var cards = new CardClient.Rules.Card?[ids.Length];
        for (var slot = 0; slot < ids.Length; slot++)
        {
            if (!owned.TryGetValue(ids[slot], out var row))
                return Say("Card {0} is not in your collection", ids[slot]);
            cards[slot] = rules.CardOf(row);
        }
        return template.MembersFault(cards, rules.Cards);
    }

    /// <summary>
    /// Stores slots that <see cref="Fault"/> found good, in the writing transaction: what can have changed
    /// since (a card retired) is asked again; false, and nothing stored, when it has. Only the slots that
    /// differ are written.
    /// </summary>
    public static bool Store(WorldConnection db, int userId, int dropshipId, int[] ids)
    {
        return Cards.CountOwned(db, userId, ids) == ids.Length && World.Dropships.UpdateSlots(db, userId, dropshipId, FirstCustomIndex, ids);
    }

    /// <summary>The dropship has a card in every slot it has.</summary>
    public static bool IsComplete(DropshipRow dropship, CollectionRules rules) =>
        rules.Ruleset.dropshipsRuleset?.GetDropshipTemplate(dropship.TemplateId) is { } template
        && dropship.Slots.Length == template.GetTotalSize() && Array.IndexOf(dropship.Slots, 0) < 0;

    private static string Say(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
