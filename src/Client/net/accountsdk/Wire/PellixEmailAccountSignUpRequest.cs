using Newtonsoft.Json;

namespace CardClient.Net.AccountSdk;

/// <summary>Signs an e-mail address up with a chosen password; success signs the member in like a log-in.</summary>
public sealed class PellixEmailAccountSignUpRequest(PellixSession boundSession, IPellixCrypto cipher)
    : PellixRequest<PellixLoginResult>(PellixRequestType.EmailAccountSignUp, boundSession, cipher)
{
    public string? Uuid2 { get; set; }

    [JsonProperty("userID")]
    public string? Email { get; set; }

    public string? Passwd { get; set; }

    protected override bool OnPreExecute()
    {
        Uuid2 = PellixPlatformInfo.Instance.GetUuid2();
        return true;
    }

    protected override void OnPostExecute(PellixLoginResult result)
    {
        if (result.errorCode == 0 && !PellixLoginAnswer.Store(result, session, ReportFailure))
            return;
        base.OnPostExecute(result);
    }
}
