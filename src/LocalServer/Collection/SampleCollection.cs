using CardClient.LocalServer.State;
using CardClient.LocalServer.World;
using CardClient.Rules;

namespace CardClient.LocalServer.Collection;

/// <summary>
/// The collection of the sample account that the client's sample screens show ("--sample-collection"):
/// beside the starter collection, spare copies of every card of the hosted rule set (stacks of one to
/// seven, at growing XP), every copy of one pilot away on a mission and of another wounded on one (two
/// of the cheapest, which the hangar shows first), more XP boosts and more unopened packs; the player is
/// of level 3, so that every starter dropship and two of the player's own are open.
/// </summary>
public static class SampleCollection
{
    public const int ExtraBoosterPacks = 3;
    public const int ExtraXpBoosts = 2;

    /// <summary>Player level 3: the whole part of the square root of XP / 125.</summary>
    public const int PlayerXp = 1125;

    /// <summary>Spare copies of the n-th card (in id order) beside the starter's.</summary>
    private static readonly int[] SpareCopies = { 2, 0, 4, 1, 6, 0, 2, 3, 0, 1 };

    /// <summary>Gives the account the sample collection; with <paramref name="atLeast"/> more spares, until it owns that many cards.</summary>
    public static void Grant(WorldConnection db, ServerAccount account, CollectionRules rules, DateTimeOffset now, int atLeast = 0)
    {
        var templates = rules.Ruleset.cardsRuleset?.cards?.Values
            .Where(t => t.type != CardType.Resource && t.rank <= 1)
            .OrderBy(t => t.cardId)
            .ToList() ?? new List<CardTemplate>();
        for (var i = 0; i < templates.Count; i++)
        {
            for (var copy = 0; copy < SpareCopies[i % SpareCopies.Length]; copy++)
                Cards.Add(db, account.UserId, templates[i].cardId, now, xp: 10 * (copy + 1));
        }
        var pilots = templates.Where(t => t.type == CardType.Pilot).OrderBy(t => t.cost).ThenBy(t => t.lookup, StringComparer.Ordinal).ToList();
        var owned = Cards.Count(db, account.UserId);
        for (var i = 0; templates.Count > 0 && owned < atLeast; i++, owned++)
            Cards.Add(db, account.UserId, templates[i % templates.Count].cardId, now, xp: i % 90);
        Away(db, account.UserId, pilots.ElementAtOrDefault(1), ePvECardState.OnMission);
        Away(db, account.UserId, pilots.ElementAtOrDefault(2), ePvECardState.Casualty);
        var boost = rules.Template(StarterCollection.XpBoostTemplateId) as ResourceCardTemplate;
        for (var i = 0; i < ExtraXpBoosts; i++)
            Cards.Add(db, account.UserId, StarterCollection.XpBoostTemplateId, now, resourceValue: boost?.resourceValue ?? 0);
        for (var i = 0; i < ExtraBoosterPacks; i++)
            BoosterPacks.Add(db, account.UserId, 1000 + i, "sample", now);
        account.GameProfile.xp = PlayerXp;
        account.GameProfile.cardsCollected = Cards.Count(db, account.UserId);
        Accounts.Save(db, account);
    }

    // Every copy of the card, the starter's too, carries the mission state the mission server writes.
    private static void Away(WorldConnection db, int userId, CardTemplate? template, ePvECardState state)
    {
        if (template is null)
            return;
        var availability = JsonMapper.Write(new CardAvailability { PvECardState = state, pve_region = 0, pve_faction = (int)template.faction, pve_missionid = 1 });
        var gameData = JsonMapper.Write(new Dictionary<string, string> { [CardAvailability.CARD_AVAILABILITY_KEY] = availability });
        foreach (var card in Cards.Page(db, userId, 0, null).Where(c => c.TemplateId == template.cardId))
            Cards.SetGameData(db, card.InstanceId, gameData);
    }
}
