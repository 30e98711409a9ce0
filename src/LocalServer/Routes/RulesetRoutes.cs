using System.Globalization;
using CardClient.LocalServer.Matches;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>"session/rulesets/{version}": where the rule set of a version is (0 asks for the current one); 404 for a version the server does not host.</summary>
internal static class RulesetRoutes
{
    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        app.MapGet("session/rulesets/{version}", (string version, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, server.State) is null)
                return SessionGuard.Unauthorized();
            if (!int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out var asked)
                || (asked != 0 && asked != MatchHost.RulesetVersion))
                return Results.NotFound("No such rule set");
            return WireJson.Reply(server.Matches.RulesetPath());
        });
    }
}
