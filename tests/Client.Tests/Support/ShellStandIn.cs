using CardClient.Menu;
using CardClient.Net;
using CardClient.Net.AccountSdk;
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Support;

/// <summary>
/// What the application shell does for the main screen: it starts the account service and hears its
/// results (the member number and token go into the sign-in record), signs out, and hands out a rule set
/// once a test has put one there.
/// </summary>
public sealed class ShellStandIn : IMenuShell, IOvListener
{
    public int AccountServiceStarts { get; private set; }
    public int Logouts { get; private set; }
    public Ruleset? Ruleset { get; set; }

    public void StartAccountService()
    {
        AccountServiceStarts++;
        OvAccount.Instance.EnterPellix(this);
    }

    public void UpgradeAccount()
    {
    }

    public void Logout()
    {
        Logouts++;
        AccountManager.Logout();
    }

    public Ruleset? GetCurrentRuleset() => Ruleset;

    public void OnResult(OvResult result)
    {
        var code = result.resultJson is JObject json && json["errorCode"] is { Type: JTokenType.Integer } c ? c.Value<int>() : result.errorCode;
        if (code != 0)
            return;
        switch (result.requestTag)
        {
            case OvRequestTypeTag.OvRequestTypeGetUserInfo:
                var member = result.resultJson?["result"];
                var record = AccountManager.loginInfo ??= new AccountAccess();
                record.authID = Text(member?["ovsn"]);
                record.pass = Text(member?["ovToken"]);
                record.type = AccountAccessType.PELLIX;
                AccountManager._gsConnected = true;
                break;
            case OvRequestTypeTag.OvRequestTypeEnterPellix:
            case OvRequestTypeTag.OvRequestTypeLogin:
                OvAccount.Instance.GetUserInfo(this);
                break;
        }
    }

    private static string? Text(JToken? token) =>
        token is null || token.Type == JTokenType.Null ? null : token.Type == JTokenType.String ? (string?)token : token.ToString(Newtonsoft.Json.Formatting.None);
}
