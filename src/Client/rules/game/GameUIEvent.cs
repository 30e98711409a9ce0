namespace CardClient.Rules;

/// <summary>
/// The user-interface events the rules raise, with the numbers of the shell's <c>UIEvent</c>, which the
/// client's host passes them on as.
/// </summary>
public enum GameUIEvent
{
    RefreshPlayerValues = 1,
    DrawHandCard = 2,
    DrawSupportCard = 3,
    RefreshHand = 4,
    RefreshField = 5,
    ReloadGameData = 6,
}
