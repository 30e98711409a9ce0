/*
 * Numbers three social networks with the values OvLoginType gives the same ones, 101 to 103.
 */
namespace CardClient.Net.AccountSdk;

/// <summary>The social networks.</summary>
public enum OvSnsType
{
    OvSnsTypeFaceBook = 101,
    OvSnsTypeTwitter = 102,
    OvSnsTypeGooglePlus = 103,
}
