using Newtonsoft.Json;

namespace CardClient.Net.AccountSdk;

/// <summary>Asks the service to send a password reset to an e-mail address.</summary>
public sealed class PellixEmailAccountResetPasswordRequest(PellixSession boundSession, IPellixCrypto cipher)
    : PellixRequest<PellixResult>(PellixRequestType.EmailAccountResetPassword, boundSession, cipher)
{
    [JsonProperty("userID")]
    public string? Email { get; set; }
}
