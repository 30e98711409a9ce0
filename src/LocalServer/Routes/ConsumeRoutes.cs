/*
 * Spends one card of the session's player through a single POST route. Map checks the session, the
 * id and the game, then picks one of three operations from the query and runs it inside one
 * World.Write. Each operation does all its checks before its first change and hands back a
 * Consumed, so a refused request leaves the cards and currencies as they were. A fault becomes a
 * bad request; otherwise the player is touched in the server state and the prepared JSON is sent.
 */
using System.Globalization;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.World;
using CardClient.LocalServer.Wire;
using CardClient.Rules;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// "session/consume/{id}": a card of the session's own collection leaves it. Retired for credits
/// ("retireFor=CREDITS&amp;instanceType=Card"): the rules' credits for it go to the profile. Retired for XP
/// ("retireFor=XP&amp;instanceType=Card&amp;targetId=t"): its XP goes to another copy of the same card. An XP
/// boost applied ("instanceType=CardXPBoost&amp;targetId=t&amp;targetTypeId=Card"): its amount goes to a
/// pilot or Colossar. A card that stands in a dropship, or is away on a mission or wounded on one, is not
/// retired, and such a card takes no boost. Every query names "game=QZCCG".
/// </summary>
internal static class ConsumeRoutes
{
    private const string Game = "QZCCG";

    /// <summary>
    /// Outcome of one operation: a refusal sets Fault and leaves Json null, a success does the
    /// reverse. Map tests Fault first and relies on Json being set after that.
    /// </summary>
    private readonly record struct Consumed(string? Fault, string? Json);

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;
        app.MapPost("session/consume/{instanceId}", (string instanceId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            if (!CollectionRoutes.TryId(instanceId, out var id))
                return CollectionRoutes.BadRequest("A card instance id expected");
            var query = request.Query;
            if (query["game"].ToString() != Game)
                return CollectionRoutes.BadRequest("game=" + Game + " expected");
            var retireFor = query["retireFor"].ToString();
            var type = query["instanceType"].ToString();
            // A missing or unreadable targetId becomes null rather than an error here: the CREDITS
            // case ignores it, while the two cases that need a target fail to match and fall
            // through to the last one.
            int? target = CollectionRoutes.TryId(query["targetId"].ToString(), out var t) ? t : null;
            var rules = server.Collection;
            // An absent query value reads as an empty string, so the boost case matches only when
            // retireFor is missing or empty. A request with CardXPBoost and retireFor=XP therefore
            // gets the usage message.
            var result = (type, retireFor, target) switch
            {
                ("Card", "CREDITS", _) => server.World.Write(db => RetireForCredits(db, rules, session.UserId, id)),
                ("Card", "XP", { } to) => server.World.Write(db => RetireForXp(db, rules, session.UserId, id, to)),
                ("CardXPBoost", "", { } to) when query["targetTypeId"].ToString() == "Card" => server.World.Write(db => ApplyBoost(db, rules, session.UserId, id, to)),
                _ => new Consumed("instanceType=Card with retireFor=CREDITS, or retireFor=XP and a targetId; or instanceType=CardXPBoost with a targetId and targetTypeId=Card", null),
            };
            if (result.Fault is { } fault)
                return CollectionRoutes.BadRequest(fault);
            state.Touch(session.UserId);
            return CollectionRoutes.Json(result.Json!);
        });
    }

    /// <summary>
    /// The credits are worked out from the card object before its row is removed, and the same
    /// amount goes to the profile and into the reply.
    /// </summary>
    private static Consumed RetireForCredits(WorldConnection db, CollectionRules rules, int userId, int id)
    {
        if (Retirable(db, rules, userId, id, out var card) is { } fault)
            return new Consumed(fault, null);
        // Resource cards pass Retirable, which looks only at ownership, dropship and mission, so
        // they are turned away here.
        if (card is ResourceCard)
            return new Consumed(Say("Card {0} is a resource: it is not retired", id), null);
        var credits = card.CreditsIfRetired();
        Cards.Remove(db, userId, id);
        Currencies.Add(db, userId, "credits", credits);
        Currencies.CountCollected(db, userId);
        return new Consumed(null, JsonMapper.Write(new RetireForCreditsResponse { credits = Decimal(credits) }));
    }

    /// <summary>
    /// Retirable vets only the card being spent; the target has to be another card the player owns
    /// with the same template id.
    /// </summary>
    private static Consumed RetireForXp(WorldConnection db, CollectionRules rules, int userId, int id, int targetId)
    {
        if (Retirable(db, rules, userId, id, out var card) is { } fault)
            return new Consumed(fault, null);
        // With the two ids equal, the card would be removed and then given XP, so that case is
        // refused before any lookup.
        if (targetId == id || Cards.Find(db, userId, targetId) is not { } target)
            return new Consumed(Say("Card {0} is not another card of your collection", targetId), null);
        if (target.TemplateId != card.templateId)
            return new Consumed(Say("Card {0} is no copy of card {1}", targetId, id), null);
        var xp = card.XpIfRetired();
        // Refused so that a card is not used up for nothing.
        if (xp <= 0)
            return new Consumed(Say("Card {0} gives no XP", id), null);
        Cards.Remove(db, userId, id);
        // SetXp is given the new total, not the gain: a target at 120 XP and a card worth 30 store
        // 150, while the reply carries only the 30.
        Cards.SetXp(db, targetId, target.Xp + xp);
        Currencies.CountCollected(db, userId);
        return new Consumed(null, JsonMapper.Write(new RetireForXPResponse { xp = Decimal(xp) }));
    }

    private static Consumed ApplyBoost(WorldConnection db, CollectionRules rules, int userId, int id, int targetId)
    {
        // One pattern covers three refusals: no such card, a card that is not a resource, and a
        // resource of a type other than Xp.
        if (Cards.Find(db, userId, id) is not { } row || rules.CardOf(row) is not ResourceCard { resourceType: ResourceCardTemplate.ResourceType.Xp } boost)
            return new Consumed(Say("No XP boost {0} in your collection", id), null);
        // A template that is not found makes the expression null, which also differs from true, so
        // an unknown target is refused like one that is no combat unit.
        if (Cards.Find(db, userId, targetId) is not { } target || rules.Template(target.TemplateId, target.Rank)?.IsCombatUnit() != true)
            return new Consumed(Say("Card {0} is no pilot or Colossar of your collection", targetId), null);
        if (HeldByMission(target))
            return new Consumed(Say("Card {0} is away on a mission or wounded", targetId), null);
        Cards.Remove(db, userId, id);
        Cards.SetXp(db, targetId, target.Xp + boost.resourceValue);
        Currencies.CountCollected(db, userId);
        return new Consumed(null, JsonMapper.Write(new RetireForXPResponse { xp = Decimal(boost.resourceValue) }));
    }

    // A card of the player's that stands in no dropship.
    private static string? Retirable(WorldConnection db, CollectionRules rules, int userId, int id, out Card card)
    {
        // On a fault the out card stays null, so callers must return before they touch it.
        card = null!;
        if (Cards.Find(db, userId, id) is not { } row)
            return Say("No card {0} in your collection", id);
        if (World.Dropships.IsSlotted(db, id))
            return Say("Card {0} stands in a dropship: take it out first", id);
        if (HeldByMission(row))
            return Say("Card {0} is away on a mission or wounded", id);
        card = rules.CardOf(row);
        return null;
    }

    /// <summary>
    /// A card without availability data gives null, which matches neither state, so it counts as
    /// not held.
    /// </summary>
    private static bool HeldByMission(CardRow row) =>
        MissionStages.AvailabilityOf(row.GameData)?.PvECardState is ePvECardState.OnMission or ePvECardState.Casualty;

    /// <summary>
    /// The replies carry amounts as text; the invariant culture keeps that text the same whatever
    /// the machine's locale.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Say(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
