/*
 * Carries the address from the login screen to the registration check.
 */
using Newtonsoft.Json;

namespace CardClient.Net.AccountSdk;

/// <summary>Asks whether an e-mail address is registered.</summary>
public sealed class PellixCheckEmailAccountRegisteredRequest(PellixSession boundSession, IPellixCrypto cipher)
    : PellixRequest<PellixCheckEmailAccountRegisteredResult>(PellixRequestType.CheckEmailAccountRegistered, boundSession, cipher)
{
    /// <summary>
    /// The explicit name is kept as written, since PellixConstants leaves specified names alone.
    /// </summary>
    [JsonProperty("userID")]
    public string? Email { get; set; }
}
