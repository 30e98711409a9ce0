using System.Globalization;

namespace CardClient.Debug;

/// <summary>What the menu says when a debug operation of a server is refused.</summary>
public static class DebugRoutes
{
    public const string Off = "The server does not answer debug operations (404): start it with --debug-routes (the client does with --debug-menu).";

    public static string RefusalLine(long status, string? error) => status switch
    {
        404 => Off,
        0 => "No answer from the server: " + (error ?? "no connection"),
        _ => string.Format(CultureInfo.InvariantCulture, "The server refused the operation ({0}).", status),
    };
}
