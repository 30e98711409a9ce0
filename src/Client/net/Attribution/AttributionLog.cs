/*
 * Writes the attribution SDK's reports to the debug log. CCGAttribution.StartAttribution hooks
 * these methods into the AttributionConfig only when printAttribution is set, and the SDK calls
 * them later. Apart from the deeplink one, the handlers log a fixed header and pass the record's
 * members one at a time to Present, which leaves out nulls. Nothing is stored or returned.
 */
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>The attribution callbacks: each logs a header line, then one line per member the service sent.</summary>
public static class AttributionLog
{
    public static void EventSuccess(AttributionEventSuccess e)
    {
        GameDebug.Log("Event tracked successfully!");
        Present("Message: ", e.Message);
        Present("Timestamp: ", e.Timestamp);
        Present("Adid: ", e.Adid);
        Present("EventToken: ", e.EventToken);
        Present("JsonResponse: ", e.JsonResponse);
    }

    public static void EventFailure(AttributionEventFailure e)
    {
        GameDebug.Log("Event tracking failed!");
        Present("Message: ", e.Message);
        Present("Timestamp: ", e.Timestamp);
        Present("Adid: ", e.Adid);
        Present("EventToken: ", e.EventToken);
        // A bool has no absent state, so this line appears for every failure, as True or False.
        Present("WillRetry: ", e.WillRetry.ToString());
        Present("JsonResponse: ", e.JsonResponse);
    }

    public static void SessionSuccess(AttributionSessionSuccess e)
    {
        GameDebug.Log("Session tracked successfully!");
        Present("Message: ", e.Message);
        Present("Timestamp: ", e.Timestamp);
        Present("Adid: ", e.Adid);
        Present("JsonResponse: ", e.JsonResponse);
    }

    public static void SessionFailure(AttributionSessionFailure e)
    {
        GameDebug.Log("Session tracking failed!");
        Present("Message: ", e.Message);
        Present("Timestamp: ", e.Timestamp);
        Present("Adid: ", e.Adid);
        Present("WillRetry: ", e.WillRetry.ToString());
        Present("JsonResponse: ", e.JsonResponse);
    }

    public static void DeferredDeeplink(string? link)
    {
        GameDebug.Log("Deferred deeplink reported!");
        // Unlike in Present, a null link still gets a line. The text goes in as an argument, so
        // braces in a link are not read as placeholders.
        GameDebug.Log("{0}", link is null ? "Deeplink URL is null!" : "Deeplink URL: " + link);
    }

    public static void AttributionChanged(AttributionData a)
    {
        GameDebug.Log("Attribution changed!");
        Present("trackerName ", a.TrackerName);
        Present("trackerToken ", a.TrackerToken);
        Present("network ", a.Network);
        Present("campaign ", a.Campaign);
        Present("adgroup ", a.Adgroup);
        Present("creative ", a.Creative);
        Present("clickLabel", a.ClickLabel);
    }

    /// <summary>
    /// An empty string is not null, so it still logs a line with the label alone.
    /// </summary>
    private static void Present(string label, string? value)
    {
        if (value is not null)
            GameDebug.Log("{0}{1}", label, value);
    }
}
