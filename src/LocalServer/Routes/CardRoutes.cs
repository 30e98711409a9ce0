using System.Globalization;
using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;
using CardClient.Rules;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The card upgrade (POST "session/upgrade/{instanceId}"): one of the session's own cards whose XP reaches
/// the next rank is ranked up for the fusion price, which comes off the session's credits. The answer is
/// the upgraded card as a card record; the match the card is played in is not changed. The server knows a
/// player's cards through the player's seat in the session's current match, and keeps the cards it has
/// ranked up with the account.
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
            if (!int.TryParse(instanceId, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                return Results.BadRequest("A card instance id expected");
            if (state.FindAccount(session.UserId) is not { } account)
                return SessionGuard.Unauthorized();
            var gameId = state.Read(session, s => s.CurrentGameInstance);
            if (state.FindMatch(gameId) is not { } match || state.Read(match, m => m.Play) is not { } play
                || play.SeatOf(session.UserId) is not { } seat)
                return Results.NotFound("No such card");
            var outcome = play.Read(game => Upgrade(game, seat, id, state.UpgradedCard(account.UserId, id)));
            if (outcome.Refusal is { } refusal)
                return refusal;
            var paid = false;
            state.Change(account, a =>
            {
                if (a.GameProfile.credits < outcome.Cost)
                    return;
                a.GameProfile.credits -= outcome.Cost;
                paid = true;
            });
            if (!paid)
                return Results.BadRequest("Not enough credits for the fusion");
            state.KeepUpgradedCard(account.UserId, outcome.Card!);
            state.Touch(account.UserId);
            return Results.Text(outcome.Json!, "application/json");
        });
    }

    private readonly record struct Outcome(Card? Card, string? Json, int Cost, IResult? Refusal);

    /// <summary>In the match's rules scope: the card as the account holds it, ranked up on a copy.</summary>
    private static Outcome Upgrade(Game game, int seat, int id, Card? kept)
    {
        var played = game.gameState?.FindTraitActor(seat, id);
        if (played is null || (played.activeData is { } data && data.owner != seat))
            return new Outcome(null, null, 0, Results.NotFound("No such card"));
        // A fresh record of the card: the match's own card and its per-match data stay as they are.
        var card = JsonMapper.Read<Card>(JsonMapper.WriteWithTypeNames(kept ?? played))!;
        card.activeData = null;
        card.xp = played.xp;
        var rules = game.gameState!.GetCurrentRuleset();
        card.SetTemplate(rules?.cardsRuleset?.GetCardTemplate(card.templateId, card.rank));
        if (!card.CanRankUp() || !card.IsReadyToRankUp() || card.GetRanksRulset() is not { } ranks)
            return new Outcome(null, null, 0, Results.BadRequest("The card is not ready for fusion"));
        var cost = ranks.GetAccumulatedXP(card.rank + 1).FusionCost;
        card.Upgrade(rules!.cardsRuleset, card.rank + 1);
        return new Outcome(card, JsonMapper.WriteWithTypeNames(card), cost, null);
    }
}
