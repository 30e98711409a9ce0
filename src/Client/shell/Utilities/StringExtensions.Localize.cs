namespace CardClient.Shell;

public static partial class StringExtensions
{
    /// <summary>The localized text of a term ("Page/Key").</summary>
    public static string Localize(this string key) => Loc.Get(key);

    /// <summary>The localized text of the key on the page.</summary>
    public static string Localize(this string key, string page) => Loc.Get(page, key);
}
