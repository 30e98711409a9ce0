namespace CardClient.Net.AccountSdk;

/// <summary>The login types the service offers and a member signs in with (<c>memType</c>).</summary>
public enum OvLoginType
{
    OvLoginTypeNotLogined = -1,
    OvLoginTypeDefault = 0,
    OvLoginTypeQZCom = 1,
    OvLoginTypeNaverChannel = 3,
    OvLoginTypeEmail = 4,
    OvLoginTypeFaceBook = 101,
    OvLoginTypeTwitter = 102,
    OvLoginTypeGooglePlus = 103,
    OvLoginTypeNaver = 104,
    OvLoginTypeGuest = 9999,
}
