/*
 * Picks a font by probing paths on disk and returns the path without opening the file. The regular
 * and bold lookups share one search, which tries an explicit choice, then a fixed list, then a
 * scan of two Unix font folders. Nothing is cached, so each call probes again, and null means no
 * step found a file.
 */
namespace CardClient.Engine.Raylib;

/// <summary>Finds a TrueType font installed on this machine; none is shipped with the client.</summary>
public static class FontLocator
{
    /// <summary>
    /// Order is priority: the first path that exists wins, and paths belonging to other systems
    /// simply fail the existence test.
    /// </summary>
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    /// <summary>The environment variable that names a font file to use instead of the search.</summary>
    public const string EnvironmentVariable = "CARDCLIENT_FONT";

    public static string? FindRegular() => Find(Environment.GetEnvironmentVariable(EnvironmentVariable), Candidates);

    /// <summary>
    /// Passing null skips the override, so the environment variable affects the regular font only.
    /// </summary>
    public static string? FindBold() => Find(null, BoldCandidates);

    private static string? Find(string? preferred, string[] candidates)
    {
        // A blank setting or a missing file falls through to the search without an error.
        if (!string.IsNullOrWhiteSpace(preferred) && File.Exists(preferred))
            return preferred;
        foreach (var path in candidates)
        {
            if (File.Exists(path))
                return path;
        }
        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(dir))
                continue;
            // Sorting makes the pick independent of directory order; ordinal comparison puts
            // "TTF/" before "truetype/". Weight is not checked, so a bold lookup can get a regular
            // face here.
            var any = Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
            if (any is not null)
                return any;
        }
        return null;
    }
}
