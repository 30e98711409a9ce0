/*
 * Settles a stage whose time has passed and writes the result into the player and the stage's
 * record. Decide is entered from ActiveMissions or Complete once IsFinishedUndecided holds; it
 * works out the synergies first, then each slot, then the synergy rewards and the reputation. The
 * chance methods supply the odds, Rewards turns a set name into reward names, and Grant applies
 * those to the player and returns the names to show. One Random runs through all the rolls, so the
 * order in which values are drawn is part of the outcome.
 */
using System.Globalization;
using CardClient.Rules;

namespace CardClient.LocalServer.Missions;

// A finished stage's outcome: per slot success, casualties, XP and rewards, the synergies, and the
// reputation; every roll from a source seeded by the player, the stage and its start.
public sealed partial class MissionService
{
    /// <summary>
    /// Rank tables are read at rank - 1 and rarity tables at the rarity's number; an index outside
    /// the table adds 0.
    /// </summary>
    private static readonly float[] RequiredRankBonus = { 0f, 0.01f, 0.04f, 0.09f, 0.16f, 0.25f };
    private static readonly float[] BonusRankBonus = { 0.01f, 0.02f, 0.03f, 0.04f, 0.05f, 0.06f };
    private static readonly float[] RequiredRarityBonus = { 0f, 0.01f, 0.04f, 0.09f, 0.16f };
    private static readonly float[] BonusRarityBonus = { 0f, 0.05f, 0.10f, 0.15f, 0.20f };
    /// <summary>
    /// Indexed by slot, for slots without a casualty override of their own.
    /// </summary>
    private static readonly float[] DefaultCasualty = { 0.1f, 0.15f, 0.2f };

    /// <summary>
    /// Must run once per start: it grants rewards as it goes, and only the SlotSuccess and SlotFail
    /// marks it leaves keep callers from running it again.
    /// </summary>
    private void Decide(PlayerMissions player, StageRow stage, StageRecord record, DateTime started)
    {
        // The same start gives the same rolls, whichever request triggers the decision. An extra
        // draw anywhere below shifts all later ones.
        var random = new Random(StageSeed(player.UserId, stage.Name, started));
        var owned = new OwnedCard?[3];
        var cards = new Card?[3];
        for (var slot = 0; slot < 3; slot++)
        {
            owned[slot] = player.Card(record.Slots[slot].TemplateId, record.Slots[slot].InstanceId);
            cards[slot] = owned[slot] is { } o ? CardOf(o) : null;
        }

        // Synergies met by the cards that went, and their effects.
        var met = new bool[2];
        float rewardFactor = 1f, casualtyFactor = 1f;
        for (var i = 0; i < 2; i++)
        {
            var row = Template.Row("DT_Synergies", stage.Synergies[i]);
            // Without a card in slot 0 no synergy counts; this also keeps the "All" test below
            // from passing on an empty list.
            if (row is null || cards[0] is null)
                continue;
            var present = cards.Where(c => c is not null).Select(c => Template.Conditions.Meets(stage.Synergies[i], c!)).ToList();
            // "All" needs each card that went to meet the conditions; any other grouping needs
            // one. With two cards of which one meets them, "All" fails and the rest pass.
            met[i] = MissionTemplate.CellText(row, "Grouping") == "All" ? present.All(m => m) : present.Any(m => m);
            if (!met[i])
                continue;
            var effect = MissionTemplate.CellText(row, "Effect");
            var parts = effect.Split('-');
            // The number follows the dash: "Multiplier-1.5" gives 1.5. Without a readable number
            // the value is 1, which changes nothing. Two met synergies multiply, so 1.5 and 2 make
            // 3.
            var value = parts.Length > 1 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 1f;
            if (parts[0] == "Multiplier")
                rewardFactor *= value;
            else if (parts[0] == "Casualty")
                casualtyFactor *= value;
        }

        for (var slot = 0; slot < 3; slot++)
        {
            var result = record.Slots[slot];
            // A card that is gone or unknown to the rule set fails its slot without a roll; an
            // empty slot keeps its unset result.
            if (owned[slot] is not { } card || cards[slot] is not { } full)
            {
                if (result.InstanceId != 0)
                    result.Success = SlotFail;
                continue;
            }
            // NextDouble stays below 1, so a chance of 1 always succeeds and a chance of 0 never
            // does.
            var success = random.NextDouble() < SuccessChance(stage, slot, cards);
            result.Success = success ? SlotSuccess : SlotFail;
            // A card that went as a casualty and fails stays one without a roll. The synergy
            // factor applies after the clamp, so 0.2 with a factor of 0.5 becomes 0.1.
            var casualty = !success && (result.WasCasualty || random.NextDouble() < CasualtyChance(stage, slot) * casualtyFactor);
            // This also ends the OnMission state, and a former casualty that succeeds comes back
            // healthy.
            card.Availability = casualty ? new CardAvailability { PvECardState = ePvECardState.Casualty } : null;
            result.CardState = (int)(casualty ? ePvECardState.Casualty : ePvECardState.None);
            var granted = new List<string>();
            if (success)
            {
                // Slot 0 pays the stage's own reward, scaled by the synergies; the other slots pay
                // their slot type's bonus set unscaled.
                var set = slot == 0 ? stage.SuccessReward : MissionTemplate.CellText(stage.Slots[slot].TypeRow, "BonusSuccessReward");
                granted.AddRange(Grant(player, Rewards(set, random), slot == 0 ? rewardFactor : 1f, card));
                if (full.GetTemplate() is { type: CardType.Pilot or CardType.Colossar })
                    card.Xp += SlotXp(stage, slot);
            }
            result.Rewards = Five(granted);
            // Consumption does not depend on success, but a card that ends as a casualty is kept.
            if (stage.Slots[slot].Consume && !casualty)
                player.RemovedCards.Add(card.InstanceId);
        }

        // Synergy rewards and reputation hang on slot 0 alone; success in the other slots does not
        // earn them.
        var required = record.Slots[0].Success == SlotSuccess;
        for (var i = 0; i < 2; i++)
        {
            record.SynergyRewards[i] = new string?[5];
            record.SynergyEffects[i] = null;
            if (!met[i] || !required || Template.Row("DT_Synergies", stage.Synergies[i]) is not { } row)
                continue;
            record.SynergyRewards[i] = Five(Grant(player, Rewards(MissionTemplate.CellText(row, "Reward"), random), 1f, owned[0]));
            // A synergy without an effect text is recorded under its own name, so that a rewarded
            // one is not left null.
            record.SynergyEffects[i] = MissionTemplate.CellText(row, "Effect") is { Length: > 0 } effect ? effect : stage.Synergies[i];
        }

        if (required && Template.Row("DT_Reputation", stage.RepType) is { } rep && stage.RepAmount != 0)
        {
            // The same pair is the key under which Reputation looks the value up.
            var pair = ReputationPair(rep);
            player.Reputation[pair] = player.Reputation.GetValueOrDefault(pair) + stage.RepAmount;
        }
    }

    /// <summary>The chance the client shows: the slot's base plus the rank and rarity bonuses, within 0..1.</summary>
    internal float SuccessChance(StageRow stage, int slot, Card?[] cards)
    {
        static float At(float[] table, int i) => i >= 0 && i < table.Length ? table[i] : 0f;
        static int Rank(Card? c) => c?.GetTemplate()?.rank ?? 0;
        static int Rarity(Card? c) => c?.GetTemplate() is { } t ? (int)t.rarity : -1;
        // Slot 0 takes the rank of its own card but the rarity of the cards in slots 1 and 2. Base
        // 0.5, rank 3 (0.04) and a rarity of 2 in slot 1 (0.04) with slot 2 empty give 0.58. The
        // other slots use only their own card: in slot 1 the default 0.5, rank 2 (0.02) and rarity
        // 1 (0.05) give 0.57.
        float chance = slot switch
        {
            0 => stage.SuccessChance + At(RequiredRankBonus, Rank(cards[0]) - 1) + At(RequiredRarityBonus, Rarity(cards[1])) + At(RequiredRarityBonus, Rarity(cards[2])),
            _ => (stage.Slots[slot].Override("BonusSuccessOverride") ?? (slot == 1 ? 0.5f : 0.35f))
                + At(BonusRankBonus, Rank(cards[slot]) - 1) + At(BonusRarityBonus, Rarity(cards[slot])),
        };
        return Math.Clamp(chance, 0f, 1f);
    }

    internal static float CasualtyChance(StageRow stage, int slot) =>
        Math.Clamp(stage.Slots[slot].Override(slot == 0 ? "ReqCasualtyOverride" : "BonusCasualtyOverride") ?? DefaultCasualty[slot], 0f, 1f);

    private int SlotXp(StageRow stage, int slot)
    {
        var row = Template.Row("DT_SlotXP", slot < stage.NumReqSlots ? "Required" : "Bonus");
        // Only electives drawn by chance get a rarity factor: weight 0.1 is "Uncommon", 0.05
        // "Rare", 0.005 "VeryRare". Non-electives and electives that are always offered use a
        // factor of 1.
        var rarity = !stage.IsElective ? null
            : stage.Weight == -1f || stage.Weight >= 1f ? null
            : stage.Weight >= 0.1f ? "Uncommon" : stage.Weight >= 0.01f ? "Rare" : "VeryRare";
        var factor = rarity is null ? 1f : MissionTemplate.Float(row, rarity, 0f);
        // Rounded up: a base of 25 at a factor of 0.5 gives 13.
        return (int)MathF.Ceiling(MissionTemplate.Float(row, "Base", 0f) * factor);
    }

    /// <summary>The rewards of a set, nested sets expanded once each, one drawn from a set the server picks from.</summary>
    private List<string> Rewards(string setName, Random random, HashSet<string>? expanding = null)
    {
        var list = new List<string>();
        // Shared by the whole recursion and never emptied, so sets that name each other come to an
        // end, and a set reached by two paths counts only the first time.
        expanding ??= new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (Template.Row("DT_RewardSets", setName) is not { } set || !expanding.Add(setName))
            return list;
        var entries = Enumerable.Range(1, 5).Select(i => MissionTemplate.CellText(set, "Reward" + i)).Where(e => e.Length > 0).ToList();
        if (MissionTemplate.CellText(set, "Type") == "Pick" && entries.Count > 0)
            entries = new List<string> { entries[random.Next(entries.Count)] };
        foreach (var name in entries)
        {
            var element = MissionTemplate.CellText(Template.Row("DT_Rewards", name), "Element");
            if (element.StartsWith("RewardSet:", StringComparison.Ordinal))
                list.AddRange(Rewards(element["RewardSet:".Length..], random, expanding));
            else
                list.Add(name);
        }
        return list;
    }

    /// <summary>Grants the rewards to the player's world: currencies of resource cards, new cards, a heal of the slot's card.</summary>
    private List<string> Grant(PlayerMissions player, List<string> rewards, float factor, OwnedCard? slotCard)
    {
        var granted = new List<string>();
        foreach (var name in rewards)
        {
            var row = Template.Row("DT_Rewards", name);
            var element = MissionTemplate.CellText(row, "Element");
            // Halves round to the even number: 3 at a factor of 1.5 is 4.5 and gives 4. A result
            // of 0 drops a card reward below, while a heal ignores the quantity.
            var quantity = (int)MathF.Round(MissionTemplate.Int(row, "Qty", 0) * factor);
            if (element == "Heal")
            {
                if (slotCard is not null)
                    slotCard.Availability = null;
                granted.Add(name);
                continue;
            }
            if (!element.StartsWith("Card:", StringComparison.Ordinal) || quantity == 0)
                continue;
            var templateId = MissionTemplate.Int(Template.Row("DT_NameMap", element["Card:".Length..]), "TemplateId", 0);
            // A name that leads to no template in the rule set is skipped and does not appear
            // among the granted names.
            if (Rules.cardsRuleset?.GetCardTemplate(templateId, 0) is not { } template)
                continue;
            if (template is ResourceCardTemplate resource)
                GrantResource(player, resource, quantity);
            else
            {
                for (var i = 0; i < quantity; i++)
                    player.NewCards.Add(new OwnedCard { TemplateId = templateId, Rank = template.rank == 0 ? 1 : template.rank });
            }
            granted.Add(name);
        }
        return granted;
    }

    private static void GrantResource(PlayerMissions player, ResourceCardTemplate resource, int quantity)
    {
        var amount = resource.resourceValue * quantity;
        switch (resource.resourceType)
        {
            case ResourceCardTemplate.ResourceType.Credit:
                player.Credits += amount;
                break;
            case ResourceCardTemplate.ResourceType.Xp:
                player.Xp += amount;
                break;
            case ResourceCardTemplate.ResourceType.Supply:
                player.Supply += amount;
                break;
            case ResourceCardTemplate.ResourceType.Token:
                player.Tokens += amount;
                break;
        }
    }

    /// <summary>
    /// Fixes the length at five for the record: two names are followed by three nulls, and names
    /// past the fifth are left out of the display only, as they were granted before.
    /// </summary>
    private static string?[] Five(IEnumerable<string> names)
    {
        var list = names.Take(5).ToArray();
        var five = new string?[5];
        Array.Copy(list, five, list.Length);
        return five;
    }

    /// <summary>A seed fixed by the player, the stage and its start (and the service's seed), the same in every process.</summary>
    internal int StageSeed(int userId, string stage, DateTime started)
    {
        // FNV-1a over the text's characters, relying on 32-bit wrap-around. String.GetHashCode
        // would not do, since .NET varies it from process to process.
        var hash = 2166136261u;
        foreach (var ch in $"{_seed}|{userId}|{stage}|{started.Ticks}")
        {
            hash ^= ch;
            hash *= 16777619u;
        }
        return (int)hash;
    }
}
