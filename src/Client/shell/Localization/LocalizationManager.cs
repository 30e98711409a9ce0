using System.Globalization;
using Newtonsoft.Json;

namespace CardClient.Shell;

/// <summary>
/// Card names, trait mechanics and trait popups from three JSON tables (an object from id text to text),
/// loaded once by the start-up; and the shortcuts to the UI, error and mission texts of <see cref="Loc"/>.
/// </summary>
public sealed class LocalizationManager : SingletonComponent<LocalizationManager>
{
    public const string ENGLISH = "English";

    /// <summary>The asset names of the three tables; the scene may set others.</summary>
    public string CardsNamesFile = "CardsNames";
    public string TraitsMechanicsFile = "TraitsMechanics";
    public string TraitsPopupsFile = "TraitsPopups";

    private Dictionary<string, string>? cardNames;
    private Dictionary<string, string>? traitMechanics;
    private Dictionary<string, string>? traitPopups;

    /// <summary>Where the tables come from: the bundles, unless a test sets its own source.</summary>
    public ILocalizationAssetSource AssetSource { get; set; } = new AssetManagerLocalizationSource();

    public bool AreStringsLoaded => cardNames is not null && traitMechanics is not null && traitPopups is not null;

    protected override void OnBegin()
    {
        LocalizationPackage.Instance.CurrentLanguage = ENGLISH;
    }

    /// <summary>Requests the three tables; each one that arrives replaces its map, a missing one leaves it unset.</summary>
    public void LoadStrings()
    {
        var source = AssetSource;
        source.LoadText(CardsNamesFile, 0, text => cardNames = ParseTable(source, CardsNamesFile, text, "Missing localiziation for CardsNames") ?? cardNames);
        source.LoadText(TraitsMechanicsFile, 0, text => traitMechanics = ParseTable(source, TraitsMechanicsFile, text, "Missing localiziation for TraitsMechanics") ?? traitMechanics);
        source.LoadText(TraitsPopupsFile, 0, text => traitPopups = ParseTable(source, TraitsPopupsFile, text, "Missing localiziation for TraitsPopupsFile") ?? traitPopups);
    }

    public string GetCardName(string id) => LookUp(cardNames, id, "Missing card name localized string for ID: {0}");

    public string GetTraitMechanic(string id) => LookUp(traitMechanics, id, "Missing trait mechanic localized string for ID: {0}");

    /// <summary>
    /// The stored form is "title==description": split at every "=", piece 0 is the title and piece 2 the
    /// description. A value with fewer pieces has no description (empty).
    /// </summary>
    public void GetTraitPopup(string id, out string title, out string description)
    {
        if (traitPopups is null || !traitPopups.TryGetValue(id, out var value))
        {
            GameDebug.Error("Missing trait popup localized string for ID: {0}", id);
            title = id;
            description = NotFound(id);
            return;
        }
        var pieces = value.Split('=');
        title = pieces[0];
        if (pieces.Length >= 3)
        {
            description = pieces[2];
            return;
        }
        GameDebug.Warning("The trait popup localized string for ID: {0} has no description", id);
        description = string.Empty;
    }

    /// <summary>"ErrorTexts/ErrorModalType." + the kind's name, or its number when it has none.</summary>
    public string GetErrorText(ErrorModalType type)
    {
        var name = EnumUtility<ErrorModalType>.ToString(type) ?? ((short)type).ToString(CultureInfo.InvariantCulture);
        return Loc.ErrorTexts("ErrorModalType." + name);
    }

    public string GetUIText(string key) => Loc.UITexts(key);

    /// <summary>The UI text used as a format whose "{0}" is the argument; a text that is no valid format shows as it is.</summary>
    public string GetUIText(string key, string argument)
    {
        var format = GetUIText(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            GameDebug.Error("The UI text {0} is not a valid format: {1}", key, format);
            return format;
        }
    }

    public string GetPVEText(string key) => Loc.PvETexts(key);

    public string GetUINumber(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string LookUp(Dictionary<string, string>? table, string id, string missingFormat)
    {
        if (table is not null && table.TryGetValue(id, out var text))
            return text;
        GameDebug.Error(missingFormat, id);
        return NotFound(id);
    }

    private static string NotFound(string id) => string.Format(CultureInfo.InvariantCulture, "{0} NOT FOUND", id);

    /// <summary>The table of a delivered asset, or null (logged) when it is missing or not a JSON object of texts.</summary>
    private static Dictionary<string, string>? ParseTable(ILocalizationAssetSource source, string assetName, string? text, string missingError)
    {
        if (text is null)
        {
            GameDebug.Error(missingError);
            return null;
        }
        Dictionary<string, string?>? table = null;
        try
        {
            table = JsonConvert.DeserializeObject<Dictionary<string, string?>>(text);
            if (table is null)
                GameDebug.Error("The localization table {0} is empty JSON", assetName);
        }
        catch (JsonException e)
        {
            GameDebug.Error("The localization table {0} could not be read: {1}", assetName, e.Message);
        }
        source.Unload(assetName);
        if (table is null)
            return null;
        var texts = new Dictionary<string, string>(table.Count, StringComparer.Ordinal);
        foreach (var (id, value) in table)
        {
            if (value is not null)
                texts[id] = value;
        }
        return texts;
    }
}
