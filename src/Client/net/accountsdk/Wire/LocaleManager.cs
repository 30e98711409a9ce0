using CardClient.Engine;

namespace CardClient.Net.AccountSdk;

/// <summary>The country kept by name under "PellixCountry"; the locale in use is always American English.</summary>
public static class LocaleManager
{
    public const string CountryKey = "PellixCountry";

    /// <summary>The stored country; <see cref="OvCountry.UnitedStates"/> when none is stored or the text is not a country's name.</summary>
    public static OvCountry GetCountry()
    {
        var text = EngineRuntime.Current.Store.GetString(CountryKey, string.Empty);
        // Only names count: Enum.TryParse would also take digits.
        return Array.IndexOf(Enum.GetNames<OvCountry>(), text) >= 0 ? Enum.Parse<OvCountry>(text) : OvCountry.UnitedStates;
    }

    public static void SetCountry(OvCountry country)
    {
        var store = EngineRuntime.Current.Store;
        store.SetString(CountryKey, country.ToString());
        store.Save();
    }

    public static OvLocale LocaleFromSystemLanguage() => OvLocale.EN_US;

    public static OvCountry CountryFromLocale(OvLocale locale) => OvCountry.UnitedStates;
}
