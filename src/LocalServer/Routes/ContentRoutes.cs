using CardClient.LocalServer.Content;

namespace CardClient.LocalServer.Routes;

/// <summary>The content host: the storage listing, the bundles and manifests under both roots, and the rule sets.</summary>
internal static class ContentRoutes
{
    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var content = server.Content;
        app.MapGet("/", (HttpRequest request) =>
            Results.Text(content.Listing(request.Query["prefix"].ToString()), "application/xml"));
        app.MapGet(ContentHost.ListingPrefix + "/{file}", (string file) => Serve(content, file));
        app.MapGet(ContentHost.CdnPath + "/{platform}/{file}", (string platform, string file) => Serve(content, file));
        app.MapGet("rulesets/{file}", (string file) =>
            content.ReadRuleset(file) is { } json ? Results.Bytes(json, "application/json") : Results.NotFound());
    }

    // Only names the folder holds are served: a name never leads anywhere else.
    private static IResult Serve(ContentHost content, string file)
    {
        if (content.ReadBundleFile(file) is not { } bytes)
            return Results.NotFound();
        var type = file.EndsWith(".manifest", StringComparison.Ordinal) ? "text/plain; charset=utf-8" : "application/octet-stream";
        return Results.Bytes(bytes, type);
    }
}
