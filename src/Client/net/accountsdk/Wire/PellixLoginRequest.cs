/*
 * Sends guest and e-mail log-ins, with the public properties as the JSON body. The pre-step fills
 * in the device facts just before the base class serialises the request, so the caller's own
 * fields must be set before the routine runs. A successful answer goes through
 * PellixLoginAnswer.Store first, so the listener already finds the new member number and token in
 * the session.
 */
using Newtonsoft.Json;

namespace CardClient.Net.AccountSdk;

/// <summary>A guest or e-mail log-in; a successful answer stores the member number and token in the session.</summary>
public sealed class PellixLoginRequest : PellixRequest<PellixLoginResult>
{
    public PellixLoginRequest(PellixRequestType requestType, PellixSession session, IPellixCrypto crypto)
        : base(requestType, session, crypto)
    {
        if (requestType is not (PellixRequestType.LoginWithEmail or PellixRequestType.LoginWithGuest))
            throw new ArgumentOutOfRangeException(nameof(requestType), requestType, null);
    }

    public string? Uuid2 { get; set; }
    public string? UserId { get; set; }
    public string? Passwd { get; set; }
    public int MemType { get; set; }

    [JsonProperty("optional")]
    public PellixDeviceInfo? Device { get; set; }

    protected override bool OnPreExecute()
    {
        var platform = PellixPlatformInfo.Instance;
        Uuid2 = platform.GetUuid2();
        Device = new PellixDeviceInfo { Device = platform.GetModel() };
        return true;
    }

    protected override void OnPostExecute(PellixLoginResult result)
    {
        // When Store returns false it has already reported the failure, so returning here keeps
        // the listener from being called twice.
        if (result.errorCode == 0 && !PellixLoginAnswer.Store(result, session, ReportFailure))
            return;
        base.OnPostExecute(result);
    }
}

/// <summary>The device model, sent as "optional".</summary>
public sealed class PellixDeviceInfo
{
    public string? Device { get; set; }
}

/// <summary>What a successful log-in or sign-up does with its answer.</summary>
internal static class PellixLoginAnswer
{
    public static bool Store(PellixLoginResult result, PellixSession session, Action<string> fail)
    {
        // Both values are checked before either is written, so a rejected answer leaves the
        // session untouched.
        if (result.Result is not { Ovsn: not 0, OvToken: { Length: > 0 } token } data)
        {
            fail("The log-in answer lacks the member number or token.");
            return false;
        }
        session.Ovsn = data.Ovsn;
        session.OvToken = token;
        return true;
    }
}
