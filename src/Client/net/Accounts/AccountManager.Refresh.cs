using System.Collections;
using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Net;

// The account refresh: "session/info", then the private details, each asked again at the end of every
// frame while the Session channel refuses it.
public static partial class AccountManager
{
    /// <summary>Refreshes the session state and then the profile details; nothing while signed out.</summary>
    public static void OnPlayerProfileChanged()
    {
        if (!IsLoggedIn)
            return;
        EngineRuntime.Current.Routines.Start(AskUntilAccepted(api => api.GetProfileInfo(ProfileInfoReceived)));
    }

    // Asks at once and then at each end of frame; a sign-out in between ends the asking.
    private static IEnumerator AskUntilAccepted(Func<ServerInterface, bool> ask)
    {
        while (IsLoggedIn && !ask(ServerInterfaceSource.Get()))
            yield return WaitForEndOfFrame.Instance;
    }

    private static void ProfileInfoReceived(short status, string? body)
    {
        // An answer that arrives after a sign-out belongs to nobody.
        if (!IsLoggedIn)
            return;
        if (status == ServerRequestStatusCode.UNAUTHORIZED)
        {
            NetUi.UnauthorizedError();
            return;
        }
        if (status != ServerRequestStatusCode.OK)
        {
            NetUi.ShowErrorModal((ErrorModalType)status);
            return;
        }
        if (ReadRecord<ProfileInfo>(body, "session state") is not { } info)
            return;
        S.profileInfo = info;
        EngineRuntime.Current.Routines.Start(AskUntilAccepted(api => api.GetPrivateAccountDetails(AccountDetailsReceived)));
    }

    private static void AccountDetailsReceived(short status, string? body)
    {
        if (status != ServerRequestStatusCode.OK)
        {
            GameDebug.Error("{0}", "AccountDetailsReceived FAILED: " + status + " -- " + body);
            return;
        }
        // A failed read, like a failed request, leaves the details held before.
        if (S.profile is not { } signedIn || ReadRecord<PlayerProfile.Details>(body, "account details") is not { } details)
            return;
        signedIn.details = details;
        GameDebug.Info("{0}'s details received!!!", details.displayName);
        SendAccountUpdateEvent();
        GameShell.InitCrashLog(signedIn.userId);
    }
}
