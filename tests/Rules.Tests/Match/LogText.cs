using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// A short text for each event-log record, with the fields the presentation reads, so a test can state a
/// whole log as a list and a mismatch shows where the order went wrong. Cards are written id/owner; the
/// cards a trait record names follow it in brackets.
/// </summary>
internal static class LogText
{
    public static List<string> Of(IEnumerable<CCGEventData> log) => log.Select(Of).ToList();

    public static string Of(CCGEventData record) => record switch
    {
        TurnChangeCCGEvent t => $"{t.changeType} p{t.playerIndex}",
        CardDrawCCGEvent d => $"{d.drawType} {d.cardId}/{d.owner} t{d.templateId}",
        MulliganDrawCCGEvent m => $"MulliganDraw p{m.owner} [{string.Join(" ", m.CardsData!.Select(c => $"{c.InstanceId} t{c.TemplateId}"))}]",
        CardTraumaCCGEvent t => $"{t.traumaType} {t.health} {t.sourceCardID}/{t.sourceOwner}>{t.targetCardID}/{t.targetOwner}",
        TraitActivateCCGEvent a => $"{(a.deactivate ? "TraitDeactivation" : "TraitActivation")} {a.traitID}.{a.effectID} {a.cardID}/{a.owner}{Targets(a.targets)}",
        CardInfoCCGEvent i => $"{i.eventType} {i.instanceId}/{i.owner} {i.data} {i.info}",
        CardTransitionCCGEvent t => $"{t.transition} {t.cardId}/{t.playerOwner} {t.targetRegion}:{t.targetSlot} dir{t.dir}{(t.embark ? " embark" : "")}"
            + $" target {t.targetId}/{t.targetOwner}{(t.traitID != 0 ? $" by {t.traitID}.{t.effectID}" : "")}",
        CombatCCGEvent c => $"{c.combatType} {c.attackerCardID}/{c.attackCardOwner}>{c.targetCardID}/{c.targetCardOwner} {c.attackTotal}+{c.bypassTotal} r{c.result}",
        CombatBuffsCCGEvent b => $"{b.buffType} {b.attackerCardID}/{b.attackCardOwner}>{b.targetCardID}/{b.targetCardOwner}"
            + $" [{string.Join(" ", b.buffTraits!.Select(e => $"{e.instanceId}/{e.owner} {e.traitID}.{e.effectID} {e.data}"))}]",
        TraitInfoCCGEvent i => $"{i.infoType} {i.traitID}.{i.effectID} {i.targetCardID}/{i.targetOwner} {i.data}",
        _ => record.Type().ToString(),
    };

    /// <summary>The cards a trait record names, when it names any: " [id/owner ...]".</summary>
    private static string Targets(ActiveTraitCardInfo[]? targets) =>
        targets is { Length: > 0 } ? $" [{string.Join(" ", targets.Select(t => $"{t.instanceId}/{t.owner}"))}]" : "";
}
