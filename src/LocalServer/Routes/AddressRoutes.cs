/*
 * Serves the address file and the news page. The file holds one entry, built anew for each request
 * from the server's base address and the chat server's present state, so a client asking later may
 * see a different chat address.
 */
using CardClient.LocalServer.Chat;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// "serverAddresses.json": the address file of this server, which a client on this machine takes over its
/// shipped one: every service here, and the chat server with its port (none named when there is none).
/// "news/": the page the inbox's news notice opens.
/// </summary>
internal static class AddressRoutes
{
    /// <summary>
    /// Paths here have no leading slash because they are appended to the base address, which
    /// therefore has to end in one. The same constants serve as routes and as advertised addresses,
    /// which keeps the two in step.
    /// </summary>
    public const string Path = "serverAddresses.json";
    public const string LeaderboardPrefix = "leaderboard/";
    public const string GiftPrefix = "dealship/";
    public const string NewsPath = "news/";

    private sealed class AddressFile
    {
        /// <summary>
        /// The list must exist from the start: the initializer in Map adds its entry to this list
        /// and does not assign a new one.
        /// </summary>
        public List<Entry> addresses = new();
    }

    private sealed class Entry
    {
        public string serverAddress = "";
        public string storeAddress = "";
        public string profileServerAddress = "";
        public string missionAddress = "";
        /// <summary>
        /// Null, like the room address, when the chat server is not ready; the port is then 0. The
        /// three change together.
        /// </summary>
        public string? chatAddress;
        public string? chatMUCAddress;
        public int chatPort;
        public string leaderboardAddress = "";
        public string dealershipAddress = "";
        public string newsURL = "";
    }

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        app.MapGet(Path, async () =>
        {
            // Awaited before the entry is built, because the port is read from the chat server
            // only when this says it is ready. The wait ends with the server's stopping, not with
            // the request.
            var chat = await server.Chat.ReadyAsync(server.Stopping).ConfigureAwait(false);
            var b = server.BaseAddress;
            return WireJson.Reply(new AddressFile
            {
                addresses =
                {
                    new Entry
                    {
                        serverAddress = b,
                        storeAddress = b,
                        profileServerAddress = b,
                        missionAddress = b + MissionRoutes.Prefix,
                        chatAddress = chat ? LocalChatServer.ChatDomain : null,
                        chatMUCAddress = chat ? LocalChatServer.RoomDomain : null,
                        chatPort = chat ? server.Chat.Port : 0,
                        leaderboardAddress = b + LeaderboardPrefix,
                        dealershipAddress = b + GiftPrefix,
                        newsURL = b + NewsPath,
                    },
                },
            });
        });

        app.MapGet(NewsPath, () => Results.Content(NewsPage, "text/html; charset=utf-8"));
    }

    /// <summary>
    /// One self-contained page with inline styles, so it needs no further route. The indentation up
    /// to the closing quotes is not part of the text.
    /// </summary>
    private const string NewsPage = """
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>Korvalis news</title></head>
        <body style="background:#121722;color:#E8EEF8;font-family:sans-serif;margin:3em">
        <h1>Korvalis news</h1>
        <p>This is the local server of your own machine: matches, guilds, gifts, chat and the leaderboards all run here.</p>
        </body></html>
        """;
}
