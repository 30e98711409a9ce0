/*
 * Moves a stage through its life: Start checks and takes the cards and the cost, Cancel frees the
 * cards, and Complete collects the outcome and opens what follows. Each operation runs as a
 * callback of _store.Change on one player and answers with the status of the stages it touched.
 * Slot records tie a stage to its cards, so cards must be freed before their records are reset or
 * cleared. SlotRefusal and CardOf judge and build a single card, and the debug operations set
 * states and start times directly.
 */
using CardClient.Rules;

namespace CardClient.LocalServer.Missions;

// Starting, cancelling and completing a stage.
public sealed partial class MissionService
{
    /// <summary>The cards a start names, in slot order; zeros for an empty slot.</summary>
    public readonly record struct SlotCards(int Template0, int Instance0, int Template1, int Instance1, int Template2, int Instance2)
    {
        public (int Template, int Instance) Of(int slot) => slot switch
        {
            0 => (Template0, Instance0),
            1 => (Template1, Instance1),
            _ => (Template2, Instance2),
        };
    }

    /// <summary>
    /// All refusals come before the cost is taken or a card is changed, so a refused start leaves
    /// currencies and cards as they were. An unknown stage answers 404, a stage in the wrong state
    /// 409, and unsuitable cards or a cost too high 400.
    /// </summary>
    public MissionAnswer Start(int userId, string? key, SlotCards cards) => _store.Change(userId, player =>
    {
        if (StageOf(key) is not { } stage)
            return MissionAnswer.Refused(404, "No such mission stage");
        // Missions whose requirements were met since the last request are opened first, so that
        // the state check below sees them as available.
        Unlock(player);
        var record = player.Stage(stage.Name);
        if (record.State != Available)
            return MissionAnswer.Refused(409, "The stage is not available");
        var chosen = new OwnedCard?[3];
        for (var slot = 0; slot < 3; slot++)
        {
            var (templateId, instanceId) = cards.Of(slot);
            // Both ids at zero mean an empty slot, which is refused only for a required slot that
            // exists: with NumReqSlots at 2, slots 0 and 1 must be filled and slot 2 may stay
            // empty.
            if (templateId == 0 && instanceId == 0)
            {
                if (slot < stage.NumReqSlots && stage.Slots[slot].Exists)
                    return MissionAnswer.Refused(400, $"Slot {slot} needs a card");
                continue;
            }
            if (!stage.Slots[slot].Exists)
                return MissionAnswer.Refused(400, $"The stage has no slot {slot}");
            if (player.Card(templateId, instanceId) is not { } card)
                return MissionAnswer.Refused(400, $"The card in slot {slot} is not the player's");
            // Compares the objects themselves, so it relies on player.Card returning the same
            // object for the same ids. The empty entries in chosen never match.
            if (Array.Exists(chosen, c => ReferenceEquals(c, card)))
                return MissionAnswer.Refused(400, "A card goes into one slot only");
            if (SlotRefusal(stage, slot, card) is { } why)
                return MissionAnswer.Refused(400, why);
            chosen[slot] = card;
        }
        // Holds even when NumReqSlots is 0, because the outcome builds its synergies and main
        // reward on slot 0.
        if (chosen[0] is null)
            return MissionAnswer.Refused(400, "The required slot needs a card");
        // All three currencies are checked before any is taken, so there is no partial payment.
        // Having exactly the cost is enough.
        if (player.Supply < stage.Supply || player.Credits < stage.Credits || player.Tokens < stage.Tokens)
            return MissionAnswer.Refused(400, "The stage costs more than the player has");

        player.Supply -= stage.Supply;
        player.Credits -= stage.Credits;
        player.Tokens -= stage.Tokens;
        record.State = InProgress;
        // Whole seconds match the time the client is told. This value also goes into the seed of
        // the outcome.
        record.StartedAt = WholeSecond(Now);
        // The position within the mission, counted as Status reports it and StageOf accepts it.
        var index = MissionStages(stage.Region, stage.Faction!.Value, stage.MissionId).ToList().FindIndex(s => s.Name == stage.Name);
        for (var slot = 0; slot < 3; slot++)
        {
            // Each slot gets a fresh record, empty ones too: an old SlotSuccess or SlotFail would
            // make the stage look decided already.
            record.Slots[slot] = new SlotRecord();
            if (chosen[slot] is not { } card)
                continue;
            // WasCasualty has to be read here, before the card's availability is replaced below;
            // Cancel and the outcome both need it later.
            record.Slots[slot] = new SlotRecord
            {
                TemplateId = card.TemplateId,
                InstanceId = card.InstanceId,
                Success = SlotActive,
                CardState = (int)ePvECardState.OnMission,
                WasCasualty = card.State == ePvECardState.Casualty,
            };
            card.Availability = new CardAvailability
            {
                PvECardState = ePvECardState.OnMission,
                pve_region = stage.Region,
                pve_faction = (int)stage.Faction!.Value,
                pve_missionid = stage.MissionId,
                pve_missionstageindex = index,
            };
        }
        return MissionAnswer.Ok(new[] { Status(player, stage) });
    });

    /// <summary>
    /// Works on any stage still InProgress. The cards return to the state they left in, but the
    /// cost paid at the start is not given back.
    /// </summary>
    public MissionAnswer Cancel(int userId, string? key) => _store.Change(userId, player =>
    {
        if (StageOf(key) is not { } stage)
            return MissionAnswer.Refused(404, "No such mission stage");
        var record = player.Stage(stage.Name);
        if (record.State != InProgress)
            return MissionAnswer.Refused(409, "The stage is not running");
        // Has to come before Reset, which replaces the slot records that name the cards.
        FreeCards(player, record);
        Reset(player, record, Available);
        return MissionAnswer.Ok(new[] { Status(player, stage) });
    });

    /// <summary>Collects a finished stage: its outcome, the rewards, and what it makes available next.</summary>
    public MissionAnswer Complete(int userId, string? key) => _store.Change(userId, player =>
    {
        if (StageOf(key) is not { } stage)
            return MissionAnswer.Refused(404, "No such mission stage");
        var record = player.Stage(stage.Name);
        if (record.State != InProgress || record.StartedAt is not { } started)
            return MissionAnswer.Refused(409, "The stage is not running");
        // The exact end counts as passed: a stage of 60 seconds started at 12:00:00 can be
        // collected from 12:01:00.
        if (Now < started.AddSeconds(stage.Duration))
            return MissionAnswer.Refused(409, "The stage's time has not passed yet");

        // ActiveMissions may have decided the stage already while leaving it InProgress; deciding
        // it again would grant the rewards twice.
        if (IsFinishedUndecided(record, stage))
            Decide(player, stage, record, started);
        record.CompletedCount++;
        var changed = new List<StageRow> { stage };
        var mission = MissionStages(stage.Region, stage.Faction!.Value, stage.MissionId).ToList();
        // The stage after this one in the mission: for the first of three, next is 1; for the last
        // it is 3, which equals the count and ends the chain.
        var next = mission.FindIndex(s => s.Name == stage.Name) + 1;
        if (next < mission.Count)
        {
            record.State = Rewarded;
            var following = player.Stage(mission[next].Name);
            // Clears the following stage's slots and results from an earlier run, but not its
            // CompletedCount.
            Reset(player, following, Available);
            changed.Add(mission[next]);
        }
        else
        {
            // A "Persistent" last stage stays Rewarded, the state that ActiveMissions turns back
            // to Available; any other is closed for good as Finalized.
            record.State = stage.Type == "Persistent" ? Rewarded : Finalized;
        }
        // Runs after the new state is set, since requirements count only Rewarded or Finalized
        // stages. The stages it opens join the answer through changed.
        Unlock(player, changed);
        return MissionAnswer.Ok(changed.Select(s => Status(player, s)).ToList());
    });

    /// <summary>Why the card may not go into the slot, or none when it may.</summary>
    internal string? SlotRefusal(StageRow stage, int slot, OwnedCard owned)
    {
        var type = stage.Slots[slot];
        if (owned.State is ePvECardState.OnMission or ePvECardState.InDropship)
            return "The card is busy";
        // A casualty passes only where the slot's condition group itself asks for one.
        if (owned.State == ePvECardState.Casualty && !Template.Conditions.RequiresCasualty(type.Type))
            return "A casualty cannot go on this mission";
        if (CardOf(owned) is not { } card || card.GetTemplate() is not { } template)
            return "The card is not in the rule set";
        // A limit of 0 is open, and both ends are included: with limits of 2 and 4, costs 2 and 4
        // pass and 5 is refused.
        if ((type.MinCommand != 0 && template.cost < type.MinCommand) || (type.MaxCommand != 0 && template.cost > type.MaxCommand))
            return "The card's command cost is outside the slot's limits";
        if ((type.MinRarity is { } min && template.rarity < min) || (type.MaxRarity is { } max && template.rarity > max))
            return "The card's rarity is outside the slot's limits";
        // Uses the owned rank, as CardOf may have fallen back to the template of rank 0.
        if (type.MinRank != 0 && owned.Rank < type.MinRank)
            return "The card's rank is below the slot's";
        // Blocks only a clash of two sides; a neutral stage takes any card and a neutral card fits
        // any stage.
        if (stage.Faction is { } faction && faction != Faction.Neutral && template.faction != Faction.Neutral && template.faction != faction)
            return "The card fights for the other faction";
        // A slot type without a condition group refuses every card, because Meets returns false
        // for an unknown name.
        return Template.Conditions.Meets(type.Type, card) ? null : "The card does not meet the slot's conditions";
    }

    /// <summary>The owned card as a full card of the rule set at its rank, with its PvE state.</summary>
    internal Card? CardOf(OwnedCard owned)
    {
        // Rules asks for the rule set anew on each read; the local keeps both lookups and the
        // generated card on the same one.
        var cards = Rules.cardsRuleset;
        // The template at the card's own rank comes first, with the one at rank 0 as the fallback.
        var template = cards?.GetCardTemplate(owned.TemplateId, owned.Rank) ?? cards?.GetCardTemplate(owned.TemplateId, 0);
        if (template?.GenerateCard(cards) is not { } card)
            return null;
        card.instanceId = owned.InstanceId;
        card.xp = owned.Xp;
        // The "Casualty" condition reads this value, so the card must carry the state of the owned
        // one.
        card.availability = owned.Availability;
        return card;
    }

    /// <summary>
    /// Touches only cards still OnMission, so a card whose outcome is already decided keeps the
    /// state it was given.
    /// </summary>
    private static void FreeCards(PlayerMissions player, StageRecord record)
    {
        foreach (var slot in record.Slots)
        {
            if (player.Card(slot.TemplateId, slot.InstanceId) is { } card && card.State == ePvECardState.OnMission)
                card.Availability = slot.WasCasualty ? new CardAvailability { PvECardState = ePvECardState.Casualty } : null;
        }
    }

    // The debug operations: tests and the developer menu only.

    public MissionAnswer DebugResetAll(int userId) => _store.Change(userId, player =>
    {
        // The cards are freed while the records still name them; once Stages is cleared, they
        // could no longer be found.
        foreach (var record in player.Stages.Values)
            FreeCards(player, record);
        player.Stages.Clear();
        // With no stage collected any more, only missions whose first stage has no requirements
        // open again.
        Unlock(player);
        return MissionAnswer.Ok(Template.Stages.Where(s => s.IsCampaignStage).Select(s => Status(player, s)).ToList());
    });

    public MissionAnswer DebugCompleteAll(int userId) => _store.Change(userId, player =>
    {
        var done = new List<StageRow>();
        foreach (var stage in Template.Stages.Where(s => s.IsCampaignStage))
        {
            if (player.Stages.TryGetValue(stage.Name, out var record) && record.State == InProgress)
            {
                // Only moves the start back, so that a stage of 600 seconds began ten minutes ago.
                // The outcome and rewards follow with the next ActiveMissions or Complete, rolled
                // from a seed that includes this new start.
                record.StartedAt = Now.AddSeconds(-stage.Duration);
                done.Add(stage);
            }
        }
        return MissionAnswer.Ok(done.Select(s => Status(player, s)).ToList());
    });

    /// <summary>
    /// Makes the stage available whatever its state or requirements, returning the cards of a
    /// running one first.
    /// </summary>
    public MissionAnswer DebugActivate(int userId, string? key) => _store.Change(userId, player =>
    {
        if (StageOf(key) is not { } stage)
            return MissionAnswer.Refused(404, "No such mission stage");
        var record = player.Stage(stage.Name);
        FreeCards(player, record);
        Reset(player, record, Available);
        return MissionAnswer.Ok(new[] { Status(player, stage) });
    });

    public MissionAnswer DebugComplete(int userId, string? key) => _store.Change(userId, player =>
    {
        if (StageOf(key) is not { } stage)
            return MissionAnswer.Refused(404, "No such mission stage");
        var record = player.Stage(stage.Name);
        if (record.State != InProgress)
            return MissionAnswer.Refused(409, "The stage is not running");
        // The stage then shows as Finished in the status, but it stays InProgress in the record
        // until Complete collects it.
        record.StartedAt = Now.AddSeconds(-stage.Duration);
        return MissionAnswer.Ok(new[] { Status(player, stage) });
    });

    public MissionAnswer DebugAddCurrency(int userId, int supply, int tokens, int credits) => _store.Change(userId, player =>
    {
        // Negative amounts take away, but not below zero: 5 with -8 gives 0.
        player.Supply = Math.Max(0, player.Supply + supply);
        player.Tokens = Math.Max(0, player.Tokens + tokens);
        player.Credits = Math.Max(0, player.Credits + credits);
        return MissionAnswer.Ok(new { player.Supply, player.Tokens, player.Credits });
    });

    /// <summary>The elective stages are drawn again: each is offered with the chance of its weight (a weight of -1 or 1 and up always).</summary>
    public MissionAnswer DebugCalcElectives(int userId) => _store.Change(userId, player =>
    {
        // Seeded with the current time, so a later call draws anew. The stages share one source in
        // template order.
        var random = new Random(StageSeed(userId, "electives", Now));
        foreach (var stage in Template.Stages.Where(s => s.IsCampaignStage && s.IsElective))
        {
            var record = player.Stage(stage.Name);
            // A running elective is left alone, as a reset would lose the slots that name its
            // cards.
            if (record.State == InProgress)
                continue;
            var offered = stage.Weight == -1f || stage.Weight >= 1f || random.NextDouble() < stage.Weight;
            // A stage not drawn is set to Unavailable rather than removed, since Unlock passes
            // over electives that have a record and would otherwise open it again.
            Reset(player, record, offered ? Available : Unavailable);
        }
        return MissionAnswer.Ok(new { recalculated = true });
    });
}
