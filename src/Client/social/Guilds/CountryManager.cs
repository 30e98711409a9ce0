using CardClient.Shell;

namespace CardClient.Social;

/// <summary>The fixed table of the countries a guild may name as its locale, in the order the pickers show them.</summary>
public sealed class CountryManager : Singleton<CountryManager>
{
    public const string NoCountryCode = "NONE";

    public sealed class Country
    {
        public string CountryCode = string.Empty;
        public string LocalizedName = string.Empty;

        /// <summary>A slot for the flag's sprite; nothing fills it.</summary>
        public object? Sprite;
    }

    private static readonly (string Code, string Name)[] Table =
    {
        (NoCountryCode, "<None>"),
        ("USA", "United States of America"),
        ("DEU", "Germany"),
        ("FRA", "France"),
        ("ESP", "Spain"),
        ("ITA", "Italy"),
        ("PRT", "Portugal"),
        ("RUS", "Russia"),
        ("KOR", "Korea"),
        ("JPN", "Japan"),
        ("CHN", "China"),
        ("THA", "Thailand"),
    };

    private readonly List<Country> countries = Table.Select(row => new Country { CountryCode = row.Code, LocalizedName = row.Name }).ToList();

    public IReadOnlyList<Country> Countries => countries;

    /// <summary>The row of the code (exact), or -1.</summary>
    public int GetCountryIndex(string? code) => countries.FindIndex(c => string.Equals(c.CountryCode, code, StringComparison.Ordinal));

    /// <summary>The country's name; empty for a code that is not in the table.</summary>
    public string GetCountryName(string? code) => GetCountryIndex(code) is var i and >= 0 ? countries[i].LocalizedName : string.Empty;

    /// <summary>The code of a row; "NONE" outside the table.</summary>
    public string GetCountryCode(int index) => index >= 0 && index < countries.Count ? countries[index].CountryCode : NoCountryCode;

    public List<string> GetCountryNames() => countries.Select(c => c.LocalizedName).ToList();

    /// <summary>The texture of a country's flag: "flag_" and the code; empty for a code that is not in the table.</summary>
    public string GetCountryFlagTextureName(string? code) => GetCountryIndex(code) >= 0 ? "flag_" + code : string.Empty;
}
