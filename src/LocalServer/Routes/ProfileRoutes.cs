using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The profile service: the private and public details reads and the two profile writes. Every route
/// needs a live session; the private ones serve and change only the session's own account. The reads are
/// answered both at the server's own address and under "profile/", so a client whose profile base differs
/// from its game base (as the tests' does) finds them too; the writes go to the game base only.
/// </summary>
internal static class ProfileRoutes
{
    private const string ProfileBasePrefix = "profile/";

    private sealed class ProfileDetails
    {
        public int profileId;
        public int userId;
        public string? displayName;
        public string? avatarId;
        public GameProfileRow[]? gameProfiles;
    }

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;
        foreach (var prefix in new[] { "", ProfileBasePrefix })
        {
            app.MapGet(prefix + "virtu2/profiles/{userId:int}/private/", (int userId, HttpRequest request) =>
                Own(request, state, userId, out var account) ?? WireJson.Reply(DetailsOf(state, account!)));

            app.MapGet(prefix + "virtu2/profiles/{userId:int}/public/", (int userId, HttpRequest request) =>
            {
                if (SessionGuard.Find(request, state) is null)
                    return SessionGuard.Unauthorized();
                return state.FindAccount(userId) is { } account
                    ? WireJson.Reply(DetailsOf(state, account))
                    : Results.NotFound("No such profile");
            });
        }

        app.MapPut("virtu2/profiles/{userId:int}/private/", async (int userId, HttpRequest request) =>
        {
            if (Own(request, state, userId, out var account) is { } refused)
                return refused;
            if (WireJson.Read<ProfileDetails>(await BodyAsync(request)) is not { } details)
                return Results.BadRequest("Profile details expected");
            state.Change(account!, a =>
            {
                a.DisplayName = details.displayName ?? "";
                a.AvatarId = details.avatarId ?? "";
            });
            return Results.Ok();
        });

        app.MapPut("virtu2/profiles/{userId:int}/private/game", async (int userId, HttpRequest request) =>
        {
            if (Own(request, state, userId, out var account) is { } refused)
                return refused;
            if (WireJson.Read<GameProfileRow>(await BodyAsync(request)) is not { } row)
                return Results.BadRequest("A game profile expected");
            // The row's currencies and counts are the server's: only the active dropship is taken.
            var fault = server.World.Write(db => ActiveDropshipFault(db, server, account!, row.activeDeckId));
            if (fault is not null)
                return Results.Text(fault, "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
            state.Change(account!, a => a.GameProfile.activeDeckId = row.activeDeckId);
            state.Touch(account!.UserId);
            return Results.Ok();
        });
    }

    /// <summary>
    /// Why the dropship cannot be the account's active one: it is not the account's, it has an empty slot,
    /// or the player's level does not open it yet (the picker's rule); none when it can.
    /// </summary>
    private static string? ActiveDropshipFault(World.WorldConnection db, LocalGameServer server, ServerAccount account, int dropshipId)
    {
        if (World.Dropships.Find(db, account.UserId, dropshipId) is not { } dropship)
            return $"No dropship {dropshipId} of yours";
        if (!Collection.DropshipSave.IsComplete(dropship, server.Collection))
            return $"Dropship {dropshipId} has an empty slot";
        var usable = Collection.PlayerLevel.EnabledDropships(World.Accounts.Find(db, account.UserId)!.GameProfile.xp);
        var open = dropship.Index < Collection.DropshipSave.FirstCustomIndex ? dropship.Index < usable : dropship.Index - 8 < usable;
        return open ? null : $"Dropship {dropshipId} is not open at your level";
    }

    // 401 without a live session, 403 for another player's private profile; none when the request may go on.
    private static IResult? Own(HttpRequest request, GameServerState state, int userId, out ServerAccount? account)
    {
        account = null;
        var session = SessionGuard.Find(request, state);
        if (session is null)
            return SessionGuard.Unauthorized();
        if (session.UserId != userId || state.FindAccount(userId) is not { } found)
            return Results.StatusCode(StatusCodes.Status403Forbidden);
        account = found;
        return null;
    }

    private static ProfileDetails DetailsOf(GameServerState state, ServerAccount account) => state.Read(account, a => new ProfileDetails
    {
        profileId = a.UserId,
        userId = a.UserId,
        displayName = a.DisplayName,
        avatarId = a.AvatarId,
        gameProfiles = new[] { a.GameProfile },
    });

    private static async Task<string> BodyAsync(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body, leaveOpen: true);
        return await reader.ReadToEndAsync(request.HttpContext.RequestAborted);
    }
}
