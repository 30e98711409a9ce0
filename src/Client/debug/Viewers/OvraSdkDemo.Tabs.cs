using CardClient.Net.AccountSdk;
using CardClient.Shell;

namespace CardClient.Debug;

// The buttons of the four tabs: (column, row, label, call), each calling the facade with its test values.
public sealed partial class OvraSdkDemo
{
    private const OvSnsType FB = OvSnsType.OvSnsTypeFaceBook;
    private const OvSnsType GP = OvSnsType.OvSnsTypeGooglePlus;
    private const OvSnsType TW = OvSnsType.OvSnsTypeTwitter;

    private IEnumerable<(int, int, string, Action)> TabButtons(int mode) => mode switch
    {
        0 => AuthTab(),
        1 => OtherTab(),
        2 => SnsTab(),
        _ => GameServiceTab(),
    };

    private IEnumerable<(int, int, string, Action)> AuthTab()
    {
        var a = Account;
        yield return (0, 0, "Login", () => a.Login(this));
        yield return (1, 0, "UserInfo", () => a.GetUserInfo(this));
        yield return (1, 1, "Logout", () => a.Logout(this));
        yield return (0, 2, "UnregisterService", () => a.UnregisterService(this));
        yield return (1, 2, "recoverUser", () => a.RecoverUser(this));
        yield return (0, 3, "GuestLogin", () => a.Login(9999, this));
        yield return (1, 3, "FriendList(Friends)", () => a.GetFriends(hasNext, OvAccount.FRIEND_FILTER_TYPE_FRIENDS, this));
        yield return (0, 4, "FriendList(Invites)", () => a.GetFriends(hasNext, OvAccount.FRIEND_FILTER_TYPE_INVITES, this));
        yield return (1, 4, "GetLoginType", () => Show("logintype = " + a.GetLoginType()));
        yield return (0, 5, "LoginForKakao", () => a.LoginForKakao(testMemberNumber, testAccessToken, this));
        yield return (1, 5, "ShowTermsOfAgree", () => a.ShowTermsOfAgree(this));
        yield return (0, 6, "RegisterPush", () => a.RegisterPush(this));
        yield return (0, 7, "showDataBackup", () => a.ShowDataBackup(this));
        yield return (1, 7, "showDataRestore", () => a.ShowDataRestore(this));
        yield return (0, 8, "enterPellix", () => a.EnterPellix(this));
        yield return (1, 8, "showSettlementFund", () => a.ShowSettlementFund("Item9494", "4000$", this));
        yield return (0, 9, "QZLogin", () => a.QZLogin(testLoginId, testLoginPassword, this));
        yield return (1, 9, "GetZandrixSN", () => a.GetZandrixSN(this));
    }

    private IEnumerable<(int, int, string, Action)> OtherTab()
    {
        var a = Account;
        yield return (0, 0, "Banner", () => a.ShowBanner("1", this));
        yield return (1, 0, "ShowNotice", () => a.ShowNotice(this));
        yield return (0, 1, "ShowFAQ", a.ShowFAQ);
        yield return (1, 1, "ConditionalBanner", () => a.GetPromotion("placement_1", this));
        yield return (0, 2, "Global CS", () => a.ShowCustomerService(CustomerServiceInfo(withCharacterName: true)));
        yield return (1, 2, "Ov Plate", () => a.ShowPlate(0, CustomerServiceInfo(withCharacterName: false), this));
        yield return (0, 3, "Share", () => a.Share(shareTitle, "Come Together", webAddress));
        yield return (1, 3, "LocalPush Reserve", () =>
        {
            a.dispatchLocalPush(new OvNotificationData
            {
                notificationID = 121, message = "121 - Ovra Local Push Test for Android A-yo!!", meta = "{\"t1\":\"t2\"}",
                time = new OvNotificationTime { minute = 1 }, pushType = OvAccount.LOCAL_PUSH_TYPE_AFTER,
            });
            a.dispatchLocalPush(new OvNotificationData
            {
                notificationID = 122, message = "122 - Ovra Local Push Test for Android A-yo!!", meta = string.Empty,
                time = new OvNotificationTime { year = 2014, month = 9, day = 23, hour = 10, minute = 1, sec = 12 }, pushType = OvAccount.LOCAL_PUSH_TYPE_ON,
            });
            Show("LocalPush Reserve Success");
        });
        yield return (0, 4, "LocalPush Cancel", () =>
        {
            a.cancelLocalPush(122);
            Show("LocalPush Cancel Success");
        });
        yield return (1, 4, "LocalPush AllCancel", () =>
        {
            a.cancelAllLocalPush();
            Show("LocalPush AllCancel Success");
        });
        yield return (0, 5, "getCountry", () => Show("Country: " + a.getCountry()));
        yield return (1, 5, "getLocale", () => Show("Locale: " + a.getLocale()));
        yield return (0, 6, "setCountry", () =>
        {
            a.setCountry(a.getCountry() == OvCountry.Korea ? OvCountry.UnitedStates : OvCountry.Korea);
            Show("Country Setting Success - Result: " + a.getCountry());
        });
        yield return (1, 6, "setLocale", () =>
        {
            a.setLocale(a.getLocale() == OvLocale.KO_KR ? OvLocale.EN_US : OvLocale.KO_KR);
            Show("Locale Setting Success - Result: " + a.getLocale());
        });
        yield return (0, 7, "sendEvent(AppsFlyer)", () =>
        {
            a.SendEvent(string.Empty, "purchase", "EVENT", string.Empty);
            a.SendEcommerceItem(string.Empty, string.Empty, string.Empty, string.Empty, 92, 0, "USD");
        });
        yield return (1, 7, "getCountryFromServer", () => a.GetCountryFromServer(this));
        yield return (0, 8, "getUUID", () => Show(a.getUUID()));
        yield return (1, 8, "FBLogTest", () =>
        {
            var map = new Dictionary<string, string> { ["mygame_name"] = "mygame" };
            a.FBActivateApp();
            a.FBDeactivateApp();
            GameDebug.Log("FBACTIVATE!!!!");
            a.FBLogPurchase(2.22, "USD", new Dictionary<string, string>());
            a.FBLogPurchase(2.22, "USD", map);
            GameDebug.Log("FBPURCHASE!!!!");
            a.FBLogEvent("fb_mobile_tutorial_completion");
            a.FBLogEvent("EVENT2", 202.2);
            a.FBLogEvent("EVENT3", map);
            a.FBLogEvent("EVENT4", 202.3, map);
            GameDebug.Log("FBEVENT!!!!");
        });
        yield return (0, 9, "GetServiceInfo", () => a.GetServiceInfo(this));
        yield return (1, 9, "Push & SMS", () => a.ShowPushNSms(this));
        yield return (0, 10, "Runtime Permission", () =>
            a.RequestPermissions(new List<string> { "android.permission.READ_PHONE_STATE", "android.permission.READ_EXTERNAL_STORAGE" }, 10, string.Empty, this));
        yield return (1, 10, "GetAdvertisingId", () => a.GetAdvertisingId(this));
        yield return (0, 11, "EventWebView", () => a.ShowEventWeb(webAddress));
    }

    private static OvCSInfo CustomerServiceInfo(bool withCharacterName)
    {
        var info = new OvCSInfo { ["GameID"] = "5" };
        if (withCharacterName)
            info["ChracterName"] = "A";
        info.questionInfos = new[] { "GameVersion", "CHRACTERID" };
        return info;
    }

    private IEnumerable<(int, int, string, Action)> SnsTab()
    {
        var a = Account;
        foreach (var (row, network, name, connected) in new[] { (0, FB, "FB", bFBConnect), (2, GP, "GP", bGPConnect), (4, TW, "TW", bTWConnect) })
        {
            yield return (0, row, name + ":" + DebugText.Bool(connected), () =>
            {
                if (connected)
                    a.snsDisconnect(network, this);
                else
                    a.snsConnect(network, this);
            });
            yield return (1, row, name + "Userinfo", () => a.getSnsUserInfo(network, this));
            yield return (0, row + 1, name + "Friend", () => a.GetFriends((int)network, 0, OvAccount.FRIEND_FILTER_TYPE_FRIENDS, this));
            yield return (1, row + 1, name + "FriendNext", () => a.GetFriends((int)network, 1, OvAccount.FRIEND_FILTER_TYPE_FRIENDS, this));
        }
        yield return (0, 6, "FB FetchDeferredAppLink", () => a.FBFetchDeferredAppLink(this));
        yield return (1, 6, "FB AppInvite", () => a.FBAppInvite(appInviteLink, testImageLink, this));
        yield return (0, 7, "FB Share", () => a.FBShare("Pellix SDK", "공유합니다", appInviteLink, testImageLink, this));
        yield return (0, 8, "FB Friends", () => a.FBGetFriends(0, this));
        yield return (1, 8, "FB Friends Next", () => a.FBGetFriends(1, this));
        yield return (0, 9, "FB Debug On", () => a.FBSetIsDebugEnabled(true));
        yield return (1, 9, "FB Debug Off", () => a.FBSetIsDebugEnabled(false));
    }

    private IEnumerable<(int, int, string, Action)> GameServiceTab()
    {
        var a = Account;
        yield return (0, 0, "showAchievement", () => a.showAchievement(this));
        yield return (1, 0, "showLeaderboard", () => a.showLeaderBoard(leaderboardId, this));
        yield return (0, 1, "unlock", () => a.unlockAchievementImmediate(achievementId, this));
        yield return (1, 1, "increment", () => a.incrementAchievementImmediate(achievementId, 100, this));
        yield return (0, 2, "submitScore", () => a.submitScoreImmediate(leaderboardId, 1212, this));
        yield return (1, 2, "acheivementList", () => a.loadAchievementData(true, this));
        yield return (0, 3, "setStepsAchievement", () => a.setStepsAchievementImmediate(achievementId, 1, this));
        yield return (1, 3, "showAllLeaderBoard", () => a.showAllLeaderBoard(this));
        yield return (0, 4, "currentPlayerScore", () => a.loadCurrentPlayerLeaderboardScore(leaderboardId, 2, 1, this));
        yield return (0, 5, "connectGamePlatform", () => a.ConnectGamePlatform(this));
        yield return (1, 5, "disconnectGamePlatform", () => a.DisconnectGamePlatform(this));
        yield return (0, 6, "isEnableGamePlatform", () => Show(DebugText.Bool(a.IsEnableGamePlatform())));
        yield return (1, 6, "screenCapture", () => a.ScreenCapture(this));
        yield return (0, 7, "getPlayerStats", () => a.GetPlayerStats(false, this));
        yield return (1, 7, "LogoutGamePlatform", () => a.LogoutGamePlatform(this));
    }
}
