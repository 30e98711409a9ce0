using CardClient.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Shell;

/// <summary>
/// Our localization table package: one translation per term ("Page/Key") and language, kept per language
/// in the resource file "Localization/{language}.terms.json":
/// <code>{ "Version": 1, "Language": "English", "Pages": { "UITexts": { "Popup:OK": "OK" } } }</code>
/// A language's table is read on first use. A term the table lacks reads as <see cref="MissingTermText"/>.
/// </summary>
public sealed class LocalizationPackage : Singleton<LocalizationPackage>
{
    public const string DEFAULT_LANGUAGE = "English";
    public const string FOLDER = "Localization/";
    public const string FILE_SUFFIX = ".terms.json";

    private Dictionary<string, string>? _terms;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private string _currentLanguage = DEFAULT_LANGUAGE;

    /// <summary>Changing it drops the table read so far; the next translation reads the new language's table.</summary>
    public string CurrentLanguage
    {
        get => _currentLanguage;
        set
        {
            if (string.Equals(_currentLanguage, value, StringComparison.Ordinal))
                return;
            _currentLanguage = value;
            _terms = null;
            _reportedMissing.Clear();
        }
    }

    /// <summary>What a term without a translation shows: the term itself, marked so it stands out.</summary>
    public static string MissingTermText(string term) => "[missing: " + term + "]";

    public string Translate(string term)
    {
        var terms = _terms ??= LoadTerms(_currentLanguage);
        if (terms.TryGetValue(term, out var text))
            return text;
        if (_reportedMissing.Add(term))
            GameDebug.Warning("No {0} text for the term {1}", _currentLanguage, term);
        return MissingTermText(term);
    }

    public bool HasTerm(string term) => (_terms ??= LoadTerms(_currentLanguage)).ContainsKey(term);

    private static Dictionary<string, string> LoadTerms(string language)
    {
        var terms = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = FOLDER + language + FILE_SUFFIX;
        var text = EngineRuntime.HasCurrent ? EngineRuntime.Current.Resources.ReadText(file) : null;
        if (text is null)
        {
            GameDebug.Error("The localization table {0} is missing; every term reads as missing.", file);
            return terms;
        }
        JObject pages;
        try
        {
            pages = JObject.Parse(text)["Pages"] as JObject ?? throw new JsonException("it has no \"Pages\" object");
        }
        catch (JsonException e)
        {
            GameDebug.Error("The localization table {0} could not be read ({1}); every term reads as missing.", file, e.Message);
            return terms;
        }
        foreach (var (page, keys) in pages)
        {
            if (keys is not JObject keyTable)
            {
                GameDebug.Error("The localization table {0}: the page {1} is not an object; its terms read as missing.", file, page);
                continue;
            }
            foreach (var (key, value) in keyTable)
            {
                if (value is JValue { Type: JTokenType.String } translation)
                    terms[page + "/" + key] = (string)translation!;
                else
                    GameDebug.Error("The localization table {0}: the term {1}/{2} is not a text; it reads as missing.", file, page, key);
            }
        }
        return terms;
    }
}
