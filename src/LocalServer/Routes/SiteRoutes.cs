namespace CardClient.LocalServer.Routes;

/// <summary>
/// The publisher's web site as far as the client opens it in the browser: the help page of the settings
/// menu and the update page the too-old-client popup leads to.
/// </summary>
internal static class SiteRoutes
{
    public const string HelpPath = "help";
    public const string UpdatePath = "docs/vanmark/installation/android";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(HelpPath, () => Page("Help",
            "This client runs against the local server on this machine. Its README tells how to build, run and test it."));
        app.MapGet(UpdatePath, () => Page("Update the client",
            "The server expects a newer client. Build the client again from the latest sources and start it once more."));
    }

    private static IResult Page(string title, string text) =>
        Results.Text($"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>{title}</title></head><body><h1>{title}</h1><p>{text}</p></body></html>",
            "text/html; charset=utf-8");
}
