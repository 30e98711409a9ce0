using CardClient.LocalServer.State;
using CardClient.LocalServer.World;
using CardClient.LocalServer.Wire;
using CardClient.Rules;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The card upgrade (POST "session/upgrade/{instanceId}"): a card of the session's own collection whose XP
/// reaches its next rank is ranked up for the fusion price, which comes off the account's credits; the
/// answer is the card at its new rank as a card record. A card that is being played in the session's
/// current match counts the XP it has gained there; the match's own card is not changed.
/// </summary>
internal static class CardRoutes
{
    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;
        app.MapPost("session/upgrade/{instanceId}", (string instanceId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            if (!CollectionRoutes.TryId(instanceId, out var id))
                return Results.BadRequest("A card instance id expected");
            var played = XpInMatch(server, session, id);
            var ruleset = server.Matches.LoadRuleset();
            CardsRuleset.FixupAllTemplatesWithFusionUpgrades(ruleset);
            var outcome = server.World.Write(db => Upgrade(db, ruleset, session.UserId, id, played));
            if (outcome.Refusal is { } refusal)
                return refusal;
            state.Touch(session.UserId);
            return Results.Text(outcome.Json!, "application/json");
        });
    }

    private readonly record struct Outcome(string? Json, IResult? Refusal);

    // In one transaction: the card as the collection holds it, ranked up by the rules on a fresh copy, paid for and kept.
    private static Outcome Upgrade(WorldConnection db, Ruleset ruleset, int userId, int id, int? xpInMatch)
    {
        if (Cards.Find(db, userId, id) is not { } row)
            return new Outcome(null, Results.NotFound("No such card"));
        using (RulesContext.Enter(null, ruleset, null))
        {
            var card = new Card { instanceId = row.InstanceId, templateId = row.TemplateId, rank = (sbyte)row.Rank, xp = Math.Max(row.Xp, xpInMatch ?? 0) }
                .GenerateAndInit(ruleset.cardsRuleset, null);
            if (!card.CanRankUp() || !card.IsReadyToRankUp() || card.GetRanksRulset() is not { } ranks)
                return new Outcome(null, Results.BadRequest("The card is not ready for fusion"));
            var cost = ranks.GetAccumulatedXP(card.rank + 1).FusionCost;
            if (!Currencies.Spend(db, userId, "credits", cost))
                return new Outcome(null, Results.BadRequest("Not enough credits for the fusion"));
            card.Upgrade(ruleset.cardsRuleset, card.rank + 1);
            card.activeData = null;
            Cards.SetRank(db, id, card.rank, card.xp);
            return new Outcome(JsonMapper.WriteWithTypeNames(card), null);
        }
    }

    // The XP the card has in the session's current match, when it is played there by the session's own seat.
    private static int? XpInMatch(LocalGameServer server, PlayerSession session, int id)
    {
        var gameId = server.State.Read(session, s => s.CurrentGameInstance);
        if (server.State.FindMatch(gameId) is not { } match || server.State.Read(match, m => m.Play) is not { } play
            || play.SeatOf(session.UserId) is not { } seat)
            return null;
        return play.Read(game => game.gameState?.FindTraitActor(seat, id) is { } card && (card.activeData is null || card.activeData.owner == seat) ? card.xp : (int?)null);
    }
}
