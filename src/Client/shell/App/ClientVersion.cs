using System.Globalization;

namespace CardClient.Shell;

/// <summary>
/// The client's version against the oldest one the server accepts: decimal parts separated by ".",
/// compared from the first; the first part that differs settles it, and a part one version lacks counts
/// as 0 (so 1.2.0 passes against 1.1.5, and 1.1 fails against 1.1.5). A part that is not a whole number,
/// or an empty version, fails.
/// </summary>
public static class ClientVersion
{
    public static bool IsAccepted(string? appVersion, string? minimumVersion)
    {
        if (Parts(appVersion) is not { } app || Parts(minimumVersion) is not { } minimum)
            return false;
        if (app.Length != minimum.Length)
            GameDebug.Warning("Version {0} and minimum version {1} have different numbers of parts", appVersion, minimumVersion);
        for (var i = 0; i < Math.Max(app.Length, minimum.Length); i++)
        {
            var mine = i < app.Length ? app[i] : 0;
            var least = i < minimum.Length ? minimum[i] : 0;
            if (mine != least)
                return mine > least;
        }
        return true;
    }

    /// <summary>The whole-number parts, or null when the text is empty or a part is not a whole number.</summary>
    private static long[]? Parts(string? version)
    {
        if (string.IsNullOrWhiteSpace(version))
            return null;
        var texts = version.Trim().Split('.');
        var parts = new long[texts.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            if (!long.TryParse(texts[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
                return null;
        }
        return parts;
    }
}
