using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace CardClient.Shell;

public static partial class StringExtensions
{
    private static readonly char[] WordSeparators = { ' ', '-', '.' };

    /// <summary>"card back-face.png" gives "CardBackFacePng".</summary>
    public static string ToPascalCase(this string text) => JoinPieces(text, firstLower: false);

    /// <summary>"Card Back" gives "cardBack".</summary>
    public static string ToCamelCase(this string text) => JoinPieces(text, firstLower: true);

    private static string JoinPieces(string text, bool firstLower)
    {
        var culture = CultureInfo.CurrentCulture.TextInfo;
        var sb = new StringBuilder();
        var first = true;
        foreach (var piece in text.ToLower(CultureInfo.CurrentCulture).Split(WordSeparators))
        {
            if (piece.Length == 0)
                continue;
            sb.Append(first && firstLower ? piece : culture.ToTitleCase(piece));
            first = false;
        }
        return sb.ToString();
    }

    /// <summary>"RequestURITooLong" gives "Request URI Too Long".</summary>
    public static string SplitCamelCase(this string text) =>
        LowerThenOther().Replace(UpperBeforeWord().Replace(text, "$1 $2"), "$1 $2");

    /// <summary>Removes every shortest "&lt;...&gt;" on one line.</summary>
    public static string StripTags(this string text) => Tag().Replace(text, string.Empty);

    /// <summary>Each word's first letter upper case, the rest lower case; words wholly in capitals stay.</summary>
    public static string ToTitleCase(this string text) => CultureInfo.CurrentCulture.TextInfo.ToTitleCase(text);

    [GeneratedRegex(@"(\P{Ll})(\P{Ll}\p{Ll})")]
    private static partial Regex UpperBeforeWord();

    [GeneratedRegex(@"(\p{Ll})(\P{Ll})")]
    private static partial Regex LowerThenOther();

    [GeneratedRegex("<.*?>")]
    private static partial Regex Tag();
}
