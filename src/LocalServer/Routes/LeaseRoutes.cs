using System.Text.RegularExpressions;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// "local/lease/{holder}": a client on this machine says it still uses the server (POST, every few seconds)
/// or that it is done (DELETE). Both answer how many leases hold afterwards.
/// </summary>
internal static partial class LeaseRoutes
{
    public const string Prefix = "local/lease/";

    private sealed class LeaseReply
    {
        public int holders;
    }

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        app.MapPost(Prefix + "{holder}", (string holder) =>
        {
            if (!HolderName().IsMatch(holder))
                return Refused();
            if (server.Leases.Hold(holder, out var holding))
                server.Say($"Client {holder} holds a lease ({holding} in all)");
            return WireJson.Reply(new LeaseReply { holders = holding });
        });

        app.MapDelete(Prefix + "{holder}", (string holder) =>
        {
            if (!HolderName().IsMatch(holder))
                return Refused();
            var holding = server.Leases.Release(holder);
            server.Say($"Client {holder} let its lease go ({holding} left)");
            return WireJson.Reply(new LeaseReply { holders = holding });
        });
    }

    private static IResult Refused() => Results.Text("A lease holder is 1 to 64 letters, digits or '-'", "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);

    [GeneratedRegex("^[A-Za-z0-9-]{1,64}$")]
    private static partial Regex HolderName();
}
