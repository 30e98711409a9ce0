using CardClient.Shell;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// Asks for the member's information, ciphered with the per-session key. A successful answer reports the
/// session's stored member number and token, whatever the service sent; a different one is logged as a
/// mismatch (never with the values).
/// </summary>
public sealed class PellixGetUserInfoRequest(PellixSession boundSession, IPellixCrypto cipher)
    : PellixRequest<PellixGetUserInfoResult>(PellixRequestType.GetUserInfo, boundSession, cipher)
{
    protected override void OnPostExecute(PellixGetUserInfoResult result)
    {
        if (result.errorCode == 0)
        {
            if (result.Result is not { } data)
            {
                ReportFailure("The user-info answer has no result.");
                return;
            }
            if (!string.Equals(data.OvToken, session.OvToken, StringComparison.Ordinal))
                GameDebug.Warning(LogGroup.ServerInterface, "[PELLIX] The member token in the user-info answer does not match the stored one; the stored token is kept.");
            if (data.Ovsn != session.Ovsn)
                GameDebug.Warning(LogGroup.ServerInterface, "[PELLIX] The member number in the user-info answer does not match the stored one; the stored number is kept.");
            data.Ovsn = session.Ovsn;
            data.OvToken = session.OvToken;
        }
        base.OnPostExecute(result);
    }
}
