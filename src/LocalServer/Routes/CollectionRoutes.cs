/*
 * Serves and changes what a session's account owns: cards, booster packs and dropships. Each route
 * finds the session first, then checks its input, then goes to the world through Read or Write,
 * always with the session's user id. ReadRequest and TryId do the checking, and a refusal returns
 * before any write. After a successful write the route calls Touch on the account, so a new route
 * that changes the collection should follow the same order. TryId is also used by the card upgrade
 * route.
 */
using System.Globalization;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.World;
using CardClient.LocalServer.Wire;
using CardClient.Rules;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The session's own collection: the inventory ("session/inventory/", positions and type of the
/// parameter, items with their "$type"), the unopened booster packs ("session/booster/": GET the ids,
/// POST "session/booster/{id}" opens one), the dropships ("session/dropships/") and a dropship's save
/// (POST "session/dropship/{id}", checked against its template's rules). Every route answers 401 without
/// a live session and only ever reads or changes the session's own account; bad input is answered 400
/// with the reason, and nothing is changed.
/// </summary>
internal static class CollectionRoutes
{
    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;
        var world = server.World;

        app.MapGet("session/inventory/", async (HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            // ReadRequest answers null when the request is good, so a value here is the refusal to
            // send.
            if (ReadRequest(await WireParam.ReadAsync(request), out var asked) is { } refusal)
                return refusal;
            var list = world.Read(db => Inventory(db, server.Collection, session.UserId, asked));
            return Json(JsonMapper.WriteWithTypeNames(list));
        });

        app.MapGet("session/booster/", async (HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            // The parameter is checked but its range is not applied: the answer holds all the ids.
            if (ReadRequest(await WireParam.ReadAsync(request), out _) is { } refusal)
                return refusal;
            return Json(JsonMapper.Write(world.Read(db => BoosterPacks.Ids(db, session.UserId))));
        });

        app.MapPost("session/booster/{packId}", (string packId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            if (!TryId(packId, out var id))
                return BadRequest("A booster pack instance id expected");
            // Taking the pack and adding its contents happen in one Write, so a pack is not used
            // up without its cards. Null means this account has no such pack, which is also the
            // answer to opening one twice.
            var opened = world.Write(db => Open(db, server.Collection, session.UserId, id));
            if (opened is null)
                return BadRequest($"No booster pack {id} of yours");
            state.Touch(session.UserId);
            return Json(JsonMapper.Write(opened));
        });

        app.MapGet("session/dropships/", async (HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            if (ReadRequest(await WireParam.ReadAsync(request), out _) is { } refusal)
                return refusal;
            return Json(JsonMapper.Write(world.Read(db => DropshipList(db, session.UserId))));
        });

        app.MapPost("session/dropship/{dropshipId}", async (string dropshipId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            if (!TryId(dropshipId, out var id))
                return BadRequest("A dropship instance id expected");
            // A missing parameter and one without "instanceIds" both end as null and are refused;
            // an empty list goes on to the dropship rules.
            var ids = WireJson.Read<ItemIds>(await WireParam.ReadAsync(request))?.instanceIds;
            if (ids is null)
                return BadRequest("A list of card instance ids expected");
            // The rules are checked on a read, beside other writers; the write only asks again what can have changed.
            if (world.Read(db => DropshipSave.Fault(db, server.Collection, session.UserId, id, ids)) is { } fault)
                return BadRequest(fault);
            if (!world.Write(db => DropshipSave.Store(db, session.UserId, id, ids)))
                return BadRequest("The collection changed while the dropship was saved: try again");
            state.Touch(session.UserId);
            return Json("{}");
        });
    }

    /// <summary>The dropship's slots as cards, the empty ones as cards of instance id 0.</summary>
    public static List<DropshipInfo> DropshipList(WorldConnection db, int userId)
    {
        // The whole collection is read once and indexed, instead of one look-up per slot. A slot
        // whose card the account no longer holds finds no row and becomes an empty card: slots 7,
        // 0, 9 with card 9 gone give card 7 and two empty ones.
        var cards = Cards.Page(db, userId, 0, null).ToDictionary(c => c.InstanceId);
        return World.Dropships.All(db, userId).Select(d => new DropshipInfo
        {
            instanceId = d.InstanceId,
            templateId = d.TemplateId,
            gameData = d.GameData,
            index = d.Index,
            slottedCards = d.Slots.Select(id => cards.TryGetValue(id, out var row) ? SlotCard(row) : new Card()).ToArray(),
        }).ToList();
    }

    /// <summary>
    /// Copies the stored row without consulting the rules. The rank is narrowed to sbyte, so stored
    /// ranks must stay within its range.
    /// </summary>
    private static Card SlotCard(CardRow row) => new()
    {
        instanceId = row.InstanceId,
        templateId = row.TemplateId,
        rank = (sbyte)row.Rank,
        xp = row.Xp,
        gameData = row.GameData,
    };

    /// <summary>
    /// Answers one page of the asked type and whether it reaches the end. Each case sets items to
    /// the page and total to the full count of the same sequence; the last line relies on the two
    /// matching.
    /// </summary>
    private static InventoryList Inventory(WorldConnection db, CollectionRules rules, int userId, InventoryRequest asked)
    {
        // maxItem is exclusive: 10 to 30 takes 20 items, positions 10 to 29, and equal bounds take
        // none. A maxItem of -1 gives null, meaning no limit.
        var take = asked.maxItem < 0 ? (int?)null : asked.maxItem - asked.minItem;
        List<Item> items;
        int total;
        switch (asked.type)
        {
            case InventoryType.Card or InventoryType.NumTypes:
                items = Cards.Page(db, userId, asked.minItem, take).Select(rules.CardOf).Cast<Item>().ToList();
                var cards = Cards.Count(db, userId);
                // The guild gifts waiting for the player follow the cards, as items of the gift's template.
                var gifts = GuildGifts.Items(db, userId);
                // Cards and gifts are paged as one sequence. With 5 cards and 3 gifts, positions 4
                // to 7 take 3: one card is found, room is 2, no gift is skipped, and two gifts
                // follow. Starting at 6 finds no card and skips one gift.
                var room = take is { } most ? Math.Max(0, most - items.Count) : int.MaxValue;
                items.AddRange(gifts.Skip(Math.Max(0, asked.minItem - cards)).Take(room)
                    .Select(id => new Item { instanceId = id, templateId = GuildGifts.GiftTemplateId }));
                total = cards + gifts.Count;
                break;
            case InventoryType.CardXPBoost:
                // Whether a card is an XP boost shows only after the rules have built it, so the
                // whole collection is read and filtered before paging. Positions therefore count
                // among the boosts, not among all cards.
                var boosts = Cards.Page(db, userId, 0, null).Select(rules.CardOf).OfType<ResourceCard>()
                    .Where(c => c.resourceType == ResourceCardTemplate.ResourceType.Xp).ToList();
                items = boosts.Skip(asked.minItem).Take(take ?? int.MaxValue).Cast<Item>().ToList();
                total = boosts.Count;
                break;
            case InventoryType.BoosterPack:
                var packs = BoosterPacks.Ids(db, userId);
                items = packs.Skip(asked.minItem).Take(take ?? int.MaxValue).Select(id => new Item { instanceId = id, templateId = 1 }).ToList();
                total = packs.Count;
                break;
            // A defined type with no case here answers an empty last page, not an error.
            default:
                items = new List<Item>();
                total = 0;
                break;
        }
        // Compares the position after the page with the total: 4 + 3 = 7 of 8 is not the end. A
        // start beyond the total answers true, so a client paging onward stops.
        return new InventoryList { items = items, includesLast = asked.minItem + items.Count >= total };
    }

    // The pack leaves the world, its cards and its kept resources join the collection, its amounts the profile.
    private static BoosterPack? Open(WorldConnection db, CollectionRules rules, int userId, int packId)
    {
        // Taking the pack comes first and yields the seed for the draw; without it nothing below
        // runs and nothing is granted.
        if (BoosterPacks.Take(db, userId, packId) is not { } seed)
            return null;
        var now = DateTimeOffset.UtcNow;
        var (drawn, resource) = BoosterOpening.Draw(rules, seed);
        var pack = new BoosterPack();
        foreach (var template in drawn)
            pack.cards.Add(SlotCard(Cards.Add(db, userId, template, now)));
        // A pack may draw no resource, and one whose template is not a resource card is passed
        // over.
        if (resource is not null && rules.Template(resource.TemplateId) is ResourceCardTemplate kind)
        {
            var card = new ResourceCard { templateId = kind.cardId, resourceType = kind.resourceType, resourceValue = kind.resourceValue };
            // An XP resource is stored as a card and carries its new instance id, so it can be
            // used later. Any other kind is added to the account's amounts at once, and its card
            // only shows the player what was gained.
            if (kind.resourceType == ResourceCardTemplate.ResourceType.Xp)
                card.instanceId = Cards.Add(db, userId, kind.cardId, now, resourceValue: kind.resourceValue).InstanceId;
            else
                Currencies.Grant(db, userId, kind.resourceType, kind.resourceValue);
            pack.resources.Add(card);
        }
        // Called after the draws are stored, so that they are already in the collection.
        Currencies.CountCollected(db, userId);
        return pack;
    }

    /// <summary>
    /// Returns the refusal, or null when the request is accepted. A blank parameter is accepted
    /// with the defaults of InventoryRequest, and asked is set in every case, to those same
    /// defaults on a refusal.
    /// </summary>
    private static IResult? ReadRequest(string? param, out InventoryRequest asked)
    {
        asked = new InventoryRequest();
        if (string.IsNullOrWhiteSpace(param))
            return null;
        if (WireJson.Read<InventoryRequest>(param) is not { } read)
            return BadRequest("An inventory request expected");
        // An enum read from JSON can hold a number that no member has, so it is checked before the
        // switch sees it.
        if (!Enum.IsDefined(read.type))
            return BadRequest("No such inventory type");
        // The page arithmetic relies on this: from 5, a maxItem of -1, 5 or 8 passes, while -2 and
        // 3 are refused, so take is never negative.
        if (read.minItem < 0 || read.maxItem < -1 || (read.maxItem >= 0 && read.maxItem < read.minItem))
            return BadRequest("minItem from 0, maxItem -1 or at least minItem");
        asked = read;
        return null;
    }

    /// <summary>
    /// Accepts digits only: a sign, a space or a separator fails, and so does a number over
    /// int.MaxValue such as 2147483648. A negative id therefore never reaches the world.
    /// </summary>
    internal static bool TryId(string text, out int id) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);

    internal static IResult BadRequest(string reason) => Results.Text(reason, "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);

    internal static IResult Json(string json) => Results.Text(json, "application/json");
}
