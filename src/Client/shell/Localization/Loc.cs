namespace CardClient.Shell;

/// <summary>Localized texts by page and key, through the localization table package in its current language.</summary>
public static class Loc
{
    public const string PAGE_GENERAL = "General";
    public const string PAGE_CARD_NAMES = "CardNames";
    public const string PAGE_ERROR_TEXTS = "ErrorTexts";
    public const string PAGE_PVE_MISSIONS = "PVEMissions";
    public const string PAGE_PVE_TEXTS = "PVETexts";
    public const string PAGE_PVE_UI = "PVEUI";
    public const string PAGE_TRAIT_MECHANICS = "TraitMechanics";
    public const string PAGE_TRAIT_POPUP_DESCRIPTIONS = "TraitPopupDescriptions";
    public const string PAGE_TRAIT_POPUP_TITLES = "TraitPopupTitles";
    public const string PAGE_UI_TEXTS = "UITexts";

    /// <summary>Key "CardName_" + template id, page "CardNames".</summary>
    public const string PREFIX_CARD_NAME = "CardName_";

    /// <summary>Key "UnitType_" + unit type name, page "General".</summary>
    public const string PREFIX_UNIT_TYPE = "UnitType_";

    /// <summary>Key "CardType_" + card type name, page "General".</summary>
    public const string PREFIX_CARD_TYPE = "CardType_";

    /// <summary>Key "Rarity_" + rarity name.</summary>
    public const string PREFIX_RARITY = "Rarity_";

    /// <summary>Key "TraitsPopupTitle_" + trait id, page "TraitPopupTitles".</summary>
    public const string PREFIX_TRAIT = "TraitsPopupTitle_";

    /// <summary>Key "Flag_" + flag name, page "General".</summary>
    public const string PREFIX_FLAG = "Flag_";

    /// <summary>The text of a term ("Page/Key"); a term without one gives the package's missing-term text, which names the term.</summary>
    public static string Get(string term) => LocalizationPackage.Instance.Translate(term);

    public static string Get(string page, string key) => Get(page + "/" + key);

    public static string General(string key) => Get(PAGE_GENERAL, key);
    public static string CardNames(string key) => Get(PAGE_CARD_NAMES, key);
    public static string ErrorTexts(string key) => Get(PAGE_ERROR_TEXTS, key);
    public static string PvEMissions(string key) => Get(PAGE_PVE_MISSIONS, key);
    public static string PvETexts(string key) => Get(PAGE_PVE_TEXTS, key);
    public static string PvEUI(string key) => Get(PAGE_PVE_UI, key);
    public static string TraitMechanics(string key) => Get(PAGE_TRAIT_MECHANICS, key);
    public static string TraitPopupDescriptions(string key) => Get(PAGE_TRAIT_POPUP_DESCRIPTIONS, key);
    public static string TraitPopupTitles(string key) => Get(PAGE_TRAIT_POPUP_TITLES, key);
    public static string UITexts(string key) => Get(PAGE_UI_TEXTS, key);

    /// <summary>Nothing to do: the package reads its table on first use.</summary>
    public static void Init()
    {
    }
}
