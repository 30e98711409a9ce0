/*
 * Exposes the mission service over HTTP by turning each request into one call on the server's
 * MissionService and its MissionAnswer into a response. Handlers take their arguments from the
 * query string, for POST as well as GET. Guarded finds the session, checks the player, runs the
 * handler and writes the result; debug operations pass through Debug first and then the same
 * guard.
 */
using System.Globalization;
using CardClient.LocalServer.Missions;
using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The mission service under "pve/" (the client's "pve" base address): the template, the service's clock,
/// reputation, the active missions, start, cancel, complete, revive and the supply sync, each for the
/// session's own player only ("Player" must be the session's user id). The debug operations answer only
/// when the server was started with them (<see cref="LocalServerOptions.DebugRoutes"/>); otherwise 404.
/// </summary>
internal static class MissionRoutes
{
    public const string Prefix = "pve/";

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        // A request without "shaHash" passes an empty string here, not null.
        app.MapGet(Prefix + "missions", (HttpRequest r) => Guarded(server, r, (s, _) => MissionAnswer.Ok(s.Missions(r.Query["shaHash"].ToString()))));
        // The answer is built here with a string body, so Guarded sends the time as plain text
        // rather than JSON.
        app.MapGet(Prefix + "servertime", (HttpRequest r) => Guarded(server, r, (s, _) => new MissionAnswer(200, MissionService.TimeText(s.Now))));
        app.MapGet(Prefix + "reputation", (HttpRequest r) => Guarded(server, r, (s, user) => s.Reputation(user)));
        app.MapGet(Prefix + "activemissions", (HttpRequest r) => Guarded(server, r, (s, user) => s.ActiveMissions(user)));
        // The card numbers are positional, template before instance for the required card and each
        // bonus card; two swapped ints would still compile. One left out of the query arrives as
        // 0.
        app.MapPost(Prefix + "startmission", (HttpRequest r) => Guarded(server, r, (s, user) => s.Start(user, Key(r), new MissionService.SlotCards(
            Int(r, "RequiredCardTemplateId"), Int(r, "RequiredCardInstanceId"), Int(r, "BonusCard1TemplateId"), Int(r, "BonusCard1InstanceId"),
            Int(r, "BonusCard2TemplateId"), Int(r, "BonusCard2InstanceId")))));
        app.MapPost(Prefix + "cancelmission", (HttpRequest r) => Guarded(server, r, (s, user) => s.Cancel(user, Key(r))));
        app.MapPost(Prefix + "completemission", (HttpRequest r) => Guarded(server, r, (s, user) => s.Complete(user, Key(r))));
        app.MapPost(Prefix + "revivecard", (HttpRequest r) => Guarded(server, r, (s, user) => s.Revive(user, Int(r, "TemplateId"), Int(r, "InstanceId"))));
        app.MapPost(Prefix + "supply", (HttpRequest r) => Guarded(server, r, (s, user) => s.SupplySync(user)));

        app.MapPost(Prefix + "debug_resetallmissions", (HttpRequest r) => Debug(server, r, (s, user) => s.DebugResetAll(user)));
        app.MapPost(Prefix + "debug_completeallmissions", (HttpRequest r) => Debug(server, r, (s, user) => s.DebugCompleteAll(user)));
        app.MapPost(Prefix + "debug_activatemission", (HttpRequest r) => Debug(server, r, (s, user) => s.DebugActivate(user, Key(r))));
        app.MapPost(Prefix + "debug_completemission", (HttpRequest r) => Debug(server, r, (s, user) => s.DebugComplete(user, Key(r))));
        app.MapPost(Prefix + "debug_addcurrency", (HttpRequest r) => Debug(server, r, (s, user) =>
            s.DebugAddCurrency(user, Int(r, "Supply"), Int(r, "Tokens"), Int(r, "Credits"))));
        app.MapPost(Prefix + "debug_calcelectivemissions", (HttpRequest r) => Debug(server, r, (s, user) => s.DebugCalcElectives(user)));
    }

    /// <summary>
    /// The option is tested before the session, so with debugging off even a caller without a
    /// session gets 404 rather than 401.
    /// </summary>
    private static IResult Debug(LocalGameServer server, HttpRequest request, Func<MissionService, int, MissionAnswer> handle) =>
        server.Options.DebugRoutes ? Guarded(server, request, handle) : Results.NotFound();

    // 401 without a live session, 403 when "Player" names another account than the session's.
    private static IResult Guarded(LocalGameServer server, HttpRequest request, Func<MissionService, int, MissionAnswer> handle)
    {
        if (SessionGuard.Find(request, server.State) is not { } session)
            return SessionGuard.Unauthorized();
        // A missing or unreadable "Player" is refused like a foreign one: for user 7, both
        // "Player=8" and no "Player" give 403, not 400.
        if (!int.TryParse(request.Query["Player"].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var player) || player != session.UserId)
            return Results.StatusCode(StatusCodes.Status403Forbidden);
        var answer = handle(server.Missions, session.UserId);
        // Only status 200 takes the success path, where a string goes out as text and any other
        // body as JSON. Other statuses keep their code and send a string body as the reason, or
        // "Refused" without one.
        return answer.Status == 200
            ? answer.Body is string text ? Results.Text(text, "text/plain") : WireJson.Reply(answer.Body!)
            : Results.Text(answer.Body as string ?? "Refused", "text/plain", statusCode: answer.Status);
    }

    private static string Key(HttpRequest request) => request.Query["Key"].ToString();

    /// <summary>
    /// Reads "12" as 12 and "-3" as -3, while a missing name, "abc" or the overflowing "3000000000"
    /// gives 0. Handlers therefore can't tell a bad number from a real 0.
    /// </summary>
    private static int Int(HttpRequest request, string name) =>
        int.TryParse(request.Query[name].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
