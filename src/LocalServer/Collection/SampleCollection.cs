using CardClient.LocalServer.Missions;
using CardClient.LocalServer.State;
using CardClient.LocalServer.World;
using CardClient.Rules;

namespace CardClient.LocalServer.Collection;

/// <summary>
/// The collection of the sample account that the client's sample screens show ("--sample-collection"):
/// beside the starter collection, spare copies of every card of the hosted rule set (stacks of one to
/// seven, at growing XP), a pilot sent on the first mission stage open to the player (through the
/// mission service, which keeps the stage running) and every copy of another pilot wounded on one (of
/// the cheapest pilots, which the hangar shows first), supply for the mission, more XP boosts and more
/// unopened packs; the player is of level 3, so that every starter dropship and two of the player's own
/// are open, and the first of his own holds the first starter's cards but one (an empty slot to fill).
/// </summary>
public static class SampleCollection
{
    public const int ExtraBoosterPacks = 3;
    public const int ExtraXpBoosts = 2;

    /// <summary>Player level 3: the whole part of the square root of XP / 125.</summary>
    public const int PlayerXp = 1125;

    /// <summary>The supply the sample player has before the mission's cost is taken.</summary>
    public const int Supply = 40;

    /// <summary>Spare copies of the n-th card (in id order) beside the starter's.</summary>
    private static readonly int[] SpareCopies = { 2, 0, 4, 1, 6, 0, 2, 3, 0, 1 };

    /// <summary>
    /// Gives the account the sample collection, in the transaction that makes the account; with
    /// <paramref name="atLeast"/> more spares, until it owns that many cards. The mission goes through
    /// <paramref name="missions"/>, whose writes join that transaction.
    /// </summary>
    public static void Grant(WorldConnection db, ServerAccount account, CollectionRules rules, MissionService missions, DateTimeOffset now, int atLeast = 0)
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
        var boost = rules.Template(StarterCollection.XpBoostTemplateId) as ResourceCardTemplate;
        for (var i = 0; i < ExtraXpBoosts; i++)
            Cards.Add(db, account.UserId, StarterCollection.XpBoostTemplateId, now, resourceValue: boost?.resourceValue ?? 0);
        for (var i = 0; i < ExtraBoosterPacks; i++)
            BoosterPacks.Add(db, account.UserId, 1000 + i, "sample", now);
        account.GameProfile.xp = PlayerXp;
        account.GameProfile.supply = Supply;
        account.GameProfile.cardsCollected = Cards.Count(db, account.UserId);
        Accounts.Save(db, account);
        var sent = SendOnMission(missions, account.UserId, pilots);
        Wound(db, account.UserId, pilots.Skip(1).FirstOrDefault(p => p.cardId != sent));
        FillAllButOne(db, account.UserId);
    }

    /// <summary>The player's first own dropship: the first starter's cards but the first of its main deck, whose slot stays empty.</summary>
    public const int IncompleteDropshipId = 10;

    private static void FillAllButOne(WorldConnection db, int userId)
    {
        if (World.Dropships.Find(db, userId, 0) is not { } starter)
            return;
        var slots = starter.Slots.ToArray();
        slots[0] = 0;
        World.Dropships.SetSlots(db, userId, IncompleteDropshipId, slots);
    }

    // The first pilot (cheapest first, the cheapest itself kept home) that the first open stage takes
    // goes on it; answers its card id, 0 when no stage took any.
    private static int SendOnMission(MissionService missions, int userId, IReadOnlyList<CardTemplate> pilots)
    {
        var open = missions.ActiveMissions(userId).Body as IEnumerable<StageStatusWire> ?? Array.Empty<StageStatusWire>();
        foreach (var stage in open.Where(s => s.currentstate == MissionService.Available))
        {
            var key = JsonMapper.Write(new Dictionary<string, object>
            {
                ["Region"] = stage.region, ["MyFaction"] = stage.faction, ["MissionID"] = stage.missionid,
                ["MissionStageIndex"] = stage.missionstageindex, ["MissionStageID"] = "",
            });
            foreach (var pilot in pilots.Skip(1))
            {
                var copy = missions.Store.Change(userId, p => p.Cards.FirstOrDefault(c => c.TemplateId == pilot.cardId)?.InstanceId ?? 0);
                if (copy != 0 && missions.Start(userId, key, new MissionService.SlotCards(pilot.cardId, copy, 0, 0, 0, 0)).Status == 200)
                    return pilot.cardId;
            }
        }
        return 0;
    }

    // Every copy of the card, the starter's too, carries the wounded state the mission service writes.
    private static void Wound(WorldConnection db, int userId, CardTemplate? template)
    {
        if (template is null)
            return;
        var availability = JsonMapper.Write(new CardAvailability { PvECardState = ePvECardState.Casualty, pve_faction = (int)template.faction, pve_missionid = 1 });
        var gameData = JsonMapper.Write(new Dictionary<string, string> { [CardAvailability.CARD_AVAILABILITY_KEY] = availability });
        foreach (var card in Cards.Page(db, userId, 0, null).Where(c => c.TemplateId == template.cardId))
            Cards.SetGameData(db, card.InstanceId, gameData);
    }
}
