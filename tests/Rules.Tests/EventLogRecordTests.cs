/*
 * Checks the records of a match's event log: their kinds, their JSON form and what each player may
 * see of them. Small factory methods build samples, and EveryKind gathers one per kind to drive
 * two theories, one that writes and reads each record and one that sanitizes it for both players.
 * Further tests load a log fixture, check the starting values of empty records and follow the
 * order in a match. A new kind needs an entry in EveryKind and in the log fixture.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules;

public class EventLogRecordTests : RulesTest
{
    /// <summary>
    /// Shared by several samples, so tests must treat it as read-only.
    /// </summary>
    private static readonly ActiveTraitCardInfo[] OneTarget = { new(24, 1) };

    /// <summary>
    /// One class serves seven kinds here, from deploying and moving to summoning and unsummoning,
    /// so the kind has to be passed in and is what tells the samples apart.
    /// </summary>
    private static CardTransitionCCGEvent Transition(CCGEventType kind) =>
        new(kind, RegionEnum.Player1, 31, 12, 210, 590, 2, 1, 1, 0, 2, -1, true);

    private static CombatCCGEvent Combat(CCGEventType kind) => new(kind, 11, 0, 21, 1, 3, 1, 1);

    /// <summary>
    /// Carries a nested list of the traits behind the buff, so the round trip covers an array
    /// within a record as well.
    /// </summary>
    private static CombatBuffsCCGEvent Buffs(CCGEventType kind) =>
        new(kind, 11, 0, 21, 1, new[] { new EventLogTraitCardInfo(220, 0, 1, 500, 2) });

    private static CardTraumaCCGEvent Trauma(CCGEventType kind) => new(kind, 3, 11, 21, 0, 1);

    private static TraitInfoCCGEvent Info(CCGEventType kind) => new(kind, 570, 2, 12, 0, 19, 0, 17, RegionEnum.Control, OneTarget);

    /// <summary>
    /// Owned by player 1 and filled card by card after construction. The sanitizing test relies on
    /// this owner, on the ids 101 and 102, and on template 200 coming first.
    /// </summary>
    private static MulliganDrawCCGEvent Mulligan()
    {
        var record = new MulliganDrawCCGEvent(1);
        record.AddDrawnCard(101, 200, 1);
        record.AddDrawnCard(102, 210, 2);
        return record;
    }

    /// <summary>One record of every kind, each with distinct values, in the order of the kinds.</summary>
    public static TheoryData<CCGEventType, CCGEventData> EveryKind => new()
    {
        { CCGEventType.DeployUnit, Transition(CCGEventType.DeployUnit) },
        { CCGEventType.DeployBurn, Transition(CCGEventType.DeployBurn) },
        { CCGEventType.DeploySecret, Transition(CCGEventType.DeploySecret) },
        { CCGEventType.Move, Transition(CCGEventType.Move) },
        { CCGEventType.Disembark, Transition(CCGEventType.Disembark) },
        { CCGEventType.TraitActivation, new TraitActivateCCGEvent(560, 1, 17, 0, true, RegionEnum.Player1, OneTarget) },
        { CCGEventType.TraitExpendCharge, Info(CCGEventType.TraitExpendCharge) },
        { CCGEventType.CombatStart, Combat(CCGEventType.CombatStart) },
        { CCGEventType.CombatBuffsAttack, Buffs(CCGEventType.CombatBuffsAttack) },
        { CCGEventType.CombatBuffsBypass, Buffs(CCGEventType.CombatBuffsBypass) },
        { CCGEventType.CombatBuffsArmor, Buffs(CCGEventType.CombatBuffsArmor) },
        { CCGEventType.CombatBuffsHealth, Buffs(CCGEventType.CombatBuffsHealth) },
        { CCGEventType.CombatBuffsConversion, Buffs(CCGEventType.CombatBuffsConversion) },
        { CCGEventType.CombatAttack, Combat(CCGEventType.CombatAttack) },
        { CCGEventType.CombatCounter, Combat(CCGEventType.CombatCounter) },
        { CCGEventType.CombatEnd, Combat(CCGEventType.CombatEnd) },
        { CCGEventType.CardDamage, Trauma(CCGEventType.CardDamage) },
        { CCGEventType.CardDeath, Trauma(CCGEventType.CardDeath) },
        { CCGEventType.CardHeal, Trauma(CCGEventType.CardHeal) },
        { CCGEventType.MulliganDraw, Mulligan() },
        { CCGEventType.DeckDraw, new CardDrawCCGEvent(CCGEventType.DeckDraw, 51, 200, 2, 1) },
        { CCGEventType.SupportDraw, new CardDrawCCGEvent(CCGEventType.SupportDraw, 41, 400, 1, 1) },
        { CCGEventType.CardSummon, Transition(CCGEventType.CardSummon) },
        { CCGEventType.CardUnsummon, Transition(CCGEventType.CardUnsummon) },
        { CCGEventType.CardDiscard, new DiscardEffectCCGEvent(1, new[] { new MulliganDrawCCGEventCardData(32, 201, 1) }, 1, 592) },
        { CCGEventType.SecretTriggered, Info(CCGEventType.SecretTriggered) },
        { CCGEventType.TraitEvent, Info(CCGEventType.TraitEvent) },
        { CCGEventType.CardXPEarned, new CardInfoCCGEvent(CCGEventType.CardXPEarned, 11, 0, 100, "Destroy_Commander") },
        { CCGEventType.NewTurn, new TurnChangeCCGEvent(CCGEventType.NewTurn, 1) },
        { CCGEventType.EndTurn, new TurnChangeCCGEvent(CCGEventType.EndTurn, 0) },
        { CCGEventType.ServerError, new ServerErrorEvent("deck empty") },
        { CCGEventType.ServerRandomInt, new ServerDataEvent(CCGEventType.ServerRandomInt, 3) },
        { CCGEventType.ServerNewID, new ServerDataEvent(CCGEventType.ServerNewID, -7) },
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Every_kind_of_record_carries_its_class_names_its_kinds_and_reads_back_with_every_value(CCGEventType kind, CCGEventData record)
    {
        // The record is written as an element of a list of the base class, the way a log holds it,
        // so only the type name can tell the reader which class to build.
        var json = JsonMapper.WriteWithTypeNames(new List<CCGEventData> { record });

        var read = Assert.Single(JsonMapper.Read<List<CCGEventData>>(json)!);

        Assert.Equal(kind, read.Type());
        Assert.IsType(record.GetType(), read);
        var written = (JObject)JArray.Parse(json)[0];
        // The type name is the bare class name, without namespace or assembly, so renaming a
        // record class changes the JSON.
        Assert.Equal(record.GetType().Name, (string?)written["$type"]);
        // Enum values must be written as names and not as numbers. The search goes by property
        // name through nested objects too, and passes when a record has none of them. An enum
        // property with a new name is checked only once it is added to this list.
        Assert.All(written.Descendants().OfType<JProperty>().Where(p => p.Name is "transition" or "traumaType" or "combatType" or "buffType"
            or "drawType" or "infoType" or "eventType" or "changeType" or "dataType" or "region" or "targetRegion"),
            p => Assert.Equal(JTokenType.String, p.Value.Type));
        // Writes the record that was read and compares the two trees, so a value dropped while
        // reading shows as a difference.
        Assert.True(JToken.DeepEquals(JToken.Parse(json), JToken.Parse(JsonMapper.WriteWithTypeNames(new List<CCGEventData> { read }))));
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Only_the_other_sides_deck_and_opening_draws_are_hidden_from_a_recipient(CCGEventType kind, CCGEventData record)
    {
        // The argument is the player who will receive the record. Both hidden kinds are sampled
        // with owner 1, so 1 is the owner's view and 0 the opponent's.
        var owner = record.Sanitize(1);
        var other = record.Sanitize(0);

        Assert.Same(record, owner);
        // SupportDraw shares its class with DeckDraw but is not hidden, so Sanitize has to decide
        // by kind and not by class alone.
        if (kind is not (CCGEventType.DeckDraw or CCGEventType.MulliganDraw))
        {
            Assert.Same(record, other);
            return;
        }
        // Hiding must produce a copy: the same record also goes to its owner, so blanking it in
        // place would take the values from both players.
        Assert.NotSame(record, other);
        Assert.Equal(kind, other.Type());
        switch (other)
        {
            case CardDrawCCGEvent draw:
                // The opponent still learns which instance was drawn and by whom, but template and
                // rank become 0; the source record keeps its template 200.
                Assert.Equal((51, 0, (sbyte)0, (sbyte)1), (draw.cardId, draw.templateId, draw.rank, draw.owner));
                Assert.Equal(200, ((CardDrawCCGEvent)record).templateId);
                break;
            case MulliganDrawCCGEvent mulligan:
                Assert.Equal((sbyte)1, mulligan.owner);
                // Each entry is blanked by itself, so the number of cards and their instance ids
                // stay visible.
                Assert.Equal(new[] { (101, 0, 0), (102, 0, 0) }, mulligan.CardsData!.Select(c => (c.InstanceId, c.TemplateId, (int)c.CardRank)));
                Assert.Equal(200, ((MulliganDrawCCGEvent)record).CardsData![0].TemplateId);
                break;
        }
    }

    [Fact]
    public void The_servers_log_of_every_kind_loads_in_order()
    {
        var log = JsonMapper.Read<List<CCGEventData>>(Fixture("server-event-log.json"))!;

        // The fixture must hold exactly one record per kind, in the order of the enum's values.
        // NumTypes closes the enum and is no kind of its own, so it is left out.
        Assert.Equal(Enum.GetValues<CCGEventType>().Where(k => k != CCGEventType.NumTypes), log.Select(r => r.Type()));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_base_record_has_no_kind_and_a_card_entry_of_a_swap_is_a_record_of_no_kind()
    {
        // NumTypes doubles as the answer for "no kind", which a class gives unless it supplies a
        // kind of its own.
        Assert.Equal(CCGEventType.NumTypes, new CCGEventData().Type());
        Assert.Equal(CCGEventType.NumTypes, new MulliganDrawCCGEventCardData(1, 2, 3).Type());
    }

    [Fact]
    public void Records_start_with_the_kinds_and_regions_their_classes_give()
    {
        // An unset region starts as NumRegions and not as the enum's zero value, so it cannot be
        // mistaken for a real region.
        Assert.Equal(RegionEnum.NumRegions, new TraitActivateCCGEvent().region);
        Assert.Equal(RegionEnum.NumRegions, new TraitInfoCCGEvent().region);
        Assert.Equal(CCGEventType.NewTurn, new TurnChangeCCGEvent().Type());
        // Checked for both constructors, since each of them has to set the draw kind.
        Assert.Equal(CCGEventType.MulliganDraw, new MulliganDrawCCGEvent().drawType);
        Assert.Equal(CCGEventType.MulliganDraw, new MulliganDrawCCGEvent(1).drawType);
        Assert.Equal(CCGEventType.CardDiscard, new DiscardEffectCCGEvent().Type());
        Assert.Equal(CCGEventType.ServerError, new ServerErrorEvent().Type());
    }

    [Fact]
    public void A_swap_record_lists_each_drawn_card_and_passes_over_no_card()
    {
        var card = new UnitCard { instanceId = 12, templateId = 210, rank = 3 };
        var record = new MulliganDrawCCGEvent(0);

        // This overload takes id, template and rank from the card itself. The null that follows
        // adds no entry, so exactly one is left.
        record.AddDrawnCard(card);
        record.AddDrawnCard(null);

        var entry = Assert.Single(record.CardsData!);
        Assert.Equal((12, 210, (sbyte)3), (entry.InstanceId, entry.TemplateId, entry.CardRank));
    }

    [Fact]
    public void A_match_log_keeps_its_records_in_the_order_they_were_added()
    {
        var match = new CCG();
        var first = new TurnChangeCCGEvent(CCGEventType.NewTurn, 0);
        var second = new CardDrawCCGEvent(CCGEventType.DeckDraw, 5, 200, 1, 0);

        // NewTurn goes in before DeckDraw, the reverse of their order in EveryKind, so a log
        // sorted by kind would fail here.
        match.AddCCGEventLog(first);
        match.AddCCGEventLog(second);

        Assert.Equal(new CCGEventData[] { first, second }, match.GetCCGEventLog());
    }
}
