namespace CardClient.Rules;

/// <summary>
/// The downloadable content bundles, as records carry them (a card names the bundle of its art). The
/// asset pipeline turns an id into its bundle name: the id's name in lower case.
/// </summary>
public enum BundleId : byte
{
    Common = 0,
    Localization = 1,
    MainUI = 2,
    GameUI = 3,
    PvEUI = 4,
    Placeholder2 = 5,
    Placeholder3 = 6,
    Placeholder4 = 7,
    Placeholder5 = 8,
    Tokens = 9,
    PortraitBase = 10,
    Avatars = 11,
    Placeholder8 = 12,
    Placeholder9 = 13,
    Placeholder10 = 14,
    EventAnim1 = 15,
    PlaceHolder11 = 16,
    PlaceHolder12 = 17,
    PlaceHolder13 = 18,
    PlaceHolder14 = 19,
    GameBoard1 = 20,
    FUE = 21,
    Scenes = 22,
    GuildInsignia = 23,
    Audio = 24,
    CountryFlags = 25,
    ShadowBox_Etc = 26,
    ShadowBox_Female = 27,
    ShadowBox_Heavy = 28,
    ShadowBox_Medium = 29,
    ShadowBox_Colossar = 30,
    /// <summary>No bundle.</summary>
    NumBundles = 31,
}
