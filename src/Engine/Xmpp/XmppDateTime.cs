/*
 * Converts between the protocol's timestamp text and UTC DateTime values, giving null for text it
 * cannot parse.
 */
using System.Globalization;

namespace CardClient.Engine.Xmpp;

/// <summary>Date and time profile of the protocol: "2002-09-10T23:08:25Z", with optional fractions and offset.</summary>
public static class XmppDateTime
{
    /// <summary>
    /// Text without an offset is taken as UTC; '2002-09-10T23:08:25+02:00' gives 21:08:25 UTC.
    /// </summary>
    public static DateTime? TryParse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AllowWhiteSpaces, out var value))
            return null;
        return value.UtcDateTime;
    }

    public static string Format(DateTime utc) =>
        utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
