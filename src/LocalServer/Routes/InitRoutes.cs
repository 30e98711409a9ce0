/*
 * Answers the start-up request, without asking for a session, with the minimum client version from
 * the options and a single bundle address.
 */
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>"init/": the client's start-up configuration.</summary>
internal static class InitRoutes
{
    private sealed class InitReply
    {
        public string minClientVersion = "";
        public BundleInfo[] assetBundleInfo = Array.Empty<BundleInfo>();
    }

    private sealed class BundleInfo
    {
        public string uri = "";
    }

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        // ContentRoot is joined to the file name with no separator, so it has to end in a slash.
        app.MapGet("init/", () => WireJson.Reply(new InitReply
        {
            minClientVersion = server.Options.MinClientVersion,
            // The asset root is what comes before the last "/".
            assetBundleInfo = new[] { new BundleInfo { uri = server.ContentRoot + "bundles.json" } },
        }));
    }
}
