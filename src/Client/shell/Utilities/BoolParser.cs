/*
 * Trims and lower-cases a text and looks it up in a fixed word set, so " YES " counts as true.
 */
namespace CardClient.Shell;

/// <summary>A lenient reading of flags written as text.</summary>
public static class BoolParser
{
    private static readonly IReadOnlySet<string> TrueWords = new HashSet<string>(StringComparer.Ordinal) { "true", "t", "1", "yes", "y" };

    public static bool IsTrue(string? text)
    {
        try
        {
            return text is not null && TrueWords.Contains(text.Trim().ToLowerInvariant());
        }
        catch
        {
            return false;
        }
    }

    public static bool GetValue(string? text) => IsTrue(text);

    /// <summary>
    /// Plain negation, so null and unrecognised words count as false too.
    /// </summary>
    public static bool IsFalse(string? text) => !IsTrue(text);
}
