using CardClient.Net.AccountSdk;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Net;

/// <summary>
/// The shell's listener of the publisher's account service: the member number and token go into the
/// sign-in record, the service entry and every login lead to the user information, an authentication
/// crash logs in again, and a login refused for maintenance shows the maintenance popup once while it is
/// up. Everything else is left to the main screen's connection time-out.
/// </summary>
public sealed class ShellAccountServiceListener : IOvListener, IOvEndingBannerListener
{
    public const int MaintenanceCode = -9;

    public void OnResult(OvResult result)
    {
        var code = ErrorCode(result);
        switch (result.requestTag)
        {
            case OvRequestTypeTag.OvRequestTypeGetUserInfo:
                if (code == 0)
                    KeepMember(result.resultJson);
                else
                    RetryOnAuthCrash(code);
                break;
            case OvRequestTypeTag.OvRequestTypeEnterPellix:
                if (code == 0)
                    OvAccount.Instance.GetUserInfo(this);
                else
                    RetryOnAuthCrash(code);
                break;
            case OvRequestTypeTag.OvRequestTypeLogin:
            case OvRequestTypeTag.OvRequestTypeLoginWithEmail:
            case OvRequestTypeTag.OvRequestTypeLoginWithGPlus:
            case OvRequestTypeTag.OvRequestTypeLoginWithFB:
            case OvRequestTypeTag.OvRequestTypeLoginWithGuest:
                if (code == 0)
                    OvAccount.Instance.GetUserInfo(this);
                else if (code == MaintenanceCode)
                    GameShell.Instance?.ShowMaintenancePopup();
                break;
        }
    }

    /// <summary>The integer "errorCode" of the answer's JSON, else the result's own code.</summary>
    private static int ErrorCode(OvResult result) =>
        result.resultJson is JObject json && json["errorCode"] is { Type: JTokenType.Integer } code ? code.Value<int>() : result.errorCode;

    private void RetryOnAuthCrash(int code)
    {
        if (OvAccount.Instance.isAuthCrashError(code))
            OvAccount.Instance.Login(this);
    }

    /// <summary>The member number and token as values (a text member without its JSON quotes), as a publisher sign-in.</summary>
    private static void KeepMember(JToken? json)
    {
        var member = json?["result"];
        var record = AccountManager.loginInfo ??= new AccountAccess();
        record.authID = ValueText(member?["ovsn"]);
        record.pass = ValueText(member?["ovToken"]);
        record.type = AccountAccessType.PELLIX;
        AccountManager._gsConnected = true;
    }

    private static string? ValueText(JToken? token) =>
        token is null || token.Type == JTokenType.Null ? null : token.Type == JTokenType.String ? (string?)token : token.ToString(Newtonsoft.Json.Formatting.None);

    public void OnEndingBannerClick(string landInfo)
    {
    }

    public void OnEndingBannerFailed(OvResult result)
    {
    }

    public void OnEndingBannerDismiss()
    {
    }

    /// <summary>Leaving from the ending banner quits the application.</summary>
    public void OnEndingBannerExit()
    {
        if (Engine.EngineRuntime.HasCurrent)
            Engine.EngineRuntime.Current.Device.Quit();
    }
}
