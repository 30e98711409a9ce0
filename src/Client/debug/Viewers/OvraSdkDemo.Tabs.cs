/*
 * Supplies the buttons for the account SDK test screen, one iterator per tab. TabButtons picks the
 * iterator by mode, and each tuple gives a column, a row, a label and the action to run on a
 * press. Most actions call the Account facade and pass this demo object along; those whose call
 * returns a value at once put it on screen with Show. The iterators are lazy, so labels and locals
 * are fixed while the tab is being listed, whereas fields used inside an action are read when it
 * is pressed.
 */
using CardClient.Net.AccountSdk;
using CardClient.Shell;

namespace CardClient.Debug;

// The buttons of the four tabs: (column, row, label, call), each calling the facade with its test values.
public sealed partial class OvraSdkDemo
{
    /// <summary>
    /// Short names for the three networks, used by the table in SnsTab.
    /// </summary>
    private const OvSnsType FB = OvSnsType.OvSnsTypeFaceBook;
    private const OvSnsType GP = OvSnsType.OvSnsTypeGooglePlus;
    private const OvSnsType TW = OvSnsType.OvSnsTypeTwitter;

    /// <summary>
    /// Modes 0 to 2 have their own tab; any other value falls through to the game service tab.
    /// </summary>
    private IEnumerable<(int, int, string, Action)> TabButtons(int mode) => mode switch
    {
        0 => AuthTab(),
        1 => OtherTab(),
        2 => SnsTab(),
        _ => GameServiceTab(),
    };

    /// <summary>
    /// The column is 0 or 1 and a cell may stay empty, as (1, 6) does here. Give each new button a
    /// pair that its tab does not use yet, or two buttons claim the same cell.
    /// </summary>
    private IEnumerable<(int, int, string, Action)> AuthTab()
    {
        yield return (0, 0, "Login", () => Account.Login(this));
        yield return (1, 0, "UserInfo", () => Account.GetUserInfo(this));
        yield return (1, 1, "Logout", () => Account.Logout(this));
        yield return (0, 2, "UnregisterService", () => Account.UnregisterService(this));
        yield return (1, 2, "recoverUser", () => Account.RecoverUser(this));
        // The other overload of Login: it takes a number ahead of the demo object, where the plain
        // Login button passes none.
        yield return (0, 3, "GuestLogin", () => Account.Login(9999, this));
        // hasNext is read at the press, so the current value is sent. The Invites button shares
        // that field and differs only in its filter.
        yield return (1, 3, "FriendList(Friends)", () => Account.GetFriends(hasNext, OvAccount.FRIEND_FILTER_TYPE_FRIENDS, this));
        yield return (0, 4, "FriendList(Invites)", () => Account.GetFriends(hasNext, OvAccount.FRIEND_FILTER_TYPE_INVITES, this));
        // The login type is returned directly, so it is shown here and no object is passed for an
        // answer.
        yield return (1, 4, "GetLoginType", () => Show("logintype = " + Account.GetLoginType()));
        yield return (0, 5, "LoginForKakao", () => Account.LoginForKakao(testMemberNumber, testAccessToken, this));
        yield return (1, 5, "ShowTermsOfAgree", () => Account.ShowTermsOfAgree(this));
        yield return (0, 6, "RegisterPush", () => Account.RegisterPush(this));
        yield return (0, 7, "showDataBackup", () => Account.ShowDataBackup(this));
        yield return (1, 7, "showDataRestore", () => Account.ShowDataRestore(this));
        yield return (0, 8, "enterPellix", () => Account.EnterPellix(this));
        yield return (1, 8, "showSettlementFund", () => Account.ShowSettlementFund("Item9494", "4000$", this));
        yield return (0, 9, "QZLogin", () => Account.QZLogin(testLoginId, testLoginPassword, this));
        yield return (1, 9, "GetZandrixSN", () => Account.GetZandrixSN(this));
    }

    private IEnumerable<(int, int, string, Action)> OtherTab()
    {
        yield return (0, 0, "Banner", () => Account.ShowBanner("1", this));
        yield return (1, 0, "ShowNotice", () => Account.ShowNotice(this));
        yield return (0, 1, "ShowFAQ", () => Account.ShowFAQ());
        yield return (1, 1, "ConditionalBanner", () => Account.GetPromotion("placement_1", this));
        // This button and "Ov Plate" build their info with the same helper; only this one includes
        // the character name.
        yield return (0, 2, "Global CS", () => Account.ShowCustomerService(CustomerServiceInfo(withCharacterName: true)));
        yield return (1, 2, "Ov Plate", () => Account.ShowPlate(0, CustomerServiceInfo(withCharacterName: false), this));
        yield return (0, 3, "Share", () => Account.Share(shareTitle, "Come Together", webAddress));
        // Reserves two notifications to cover both kinds of timing. Number 121 uses the AFTER type
        // and sets only minute = 1, a delay; number 122 uses the ON type and fills in each part of
        // a calendar time.
        yield return (1, 3, "LocalPush Reserve", () =>
        {
            Account.dispatchLocalPush(new OvNotificationData
            {
                notificationID = 121, message = "121 - Ovra Local Push Test for Android A-yo!!", meta = "{\"t1\":\"t2\"}",
                time = new OvNotificationTime { minute = 1 }, pushType = OvAccount.LOCAL_PUSH_TYPE_AFTER,
            });
            Account.dispatchLocalPush(new OvNotificationData
            {
                notificationID = 122, message = "122 - Ovra Local Push Test for Android A-yo!!", meta = string.Empty,
                time = new OvNotificationTime { year = 2014, month = 9, day = 23, hour = 10, minute = 1, sec = 12 }, pushType = OvAccount.LOCAL_PUSH_TYPE_ON,
            });
            Show("LocalPush Reserve Success");
        });
        yield return (0, 4, "LocalPush Cancel", () =>
        {
            // Cancels only 122, the calendar one. Number 121 stays reserved until "LocalPush
            // AllCancel" is pressed, and the ids must match those used in "LocalPush Reserve".
            Account.cancelLocalPush(122);
            Show("LocalPush Cancel Success");
        });
        yield return (1, 4, "LocalPush AllCancel", () =>
        {
            Account.cancelAllLocalPush();
            Show("LocalPush AllCancel Success");
        });
        yield return (0, 5, "getCountry", () => Show("Country: " + Account.getCountry()));
        yield return (1, 5, "getLocale", () => Show("Locale: " + Account.getLocale()));
        yield return (0, 6, "setCountry", () =>
        {
            // Toggles between two countries: Korea becomes UnitedStates, and any other current
            // value becomes Korea. The message reads the country back through the getter, so it
            // shows what the facade now holds and not what was asked for.
            Account.setCountry(Account.getCountry() == OvCountry.Korea ? OvCountry.UnitedStates : OvCountry.Korea);
            Show("Country Setting Success - Result: " + Account.getCountry());
        });
        yield return (1, 6, "setLocale", () =>
        {
            // The same toggle for the locale: KO_KR becomes EN_US, and anything else becomes
            // KO_KR.
            Account.setLocale(Account.getLocale() == OvLocale.KO_KR ? OvLocale.EN_US : OvLocale.KO_KR);
            Show("Locale Setting Success - Result: " + Account.getLocale());
        });
        yield return (0, 7, "sendEvent(AppsFlyer)", () =>
        {
            // Sends a general event and then an item purchase. Neither result is shown, so a press
            // leaves the screen text as it was.
            Account.SendEvent(string.Empty, "purchase", "EVENT", string.Empty);
            Account.SendEcommerceItem(string.Empty, string.Empty, string.Empty, string.Empty, 92, 0, "USD");
        });
        // Unlike getCountry, this passes the demo object and shows nothing itself.
        yield return (1, 7, "getCountryFromServer", () => Account.GetCountryFromServer(this));
        yield return (0, 8, "getUUID", () => Show(Account.getUUID()));
        yield return (1, 8, "FBLogTest", () =>
        {
            // Runs the logging calls in one press: activation, a purchase with an empty and a
            // filled map, then the event forms with name only, with a value, with a map and with
            // both. The log lines in between mark where each group ended.
            var map = new Dictionary<string, string> { ["mygame_name"] = "mygame" };
            Account.FBActivateApp();
            Account.FBDeactivateApp();
            GameDebug.Log("FBACTIVATE!!!!");
            Account.FBLogPurchase(2.22, "USD", new Dictionary<string, string>());
            Account.FBLogPurchase(2.22, "USD", map);
            GameDebug.Log("FBPURCHASE!!!!");
            Account.FBLogEvent("fb_mobile_tutorial_completion");
            Account.FBLogEvent("EVENT2", 202.2);
            Account.FBLogEvent("EVENT3", map);
            Account.FBLogEvent("EVENT4", 202.3, map);
            GameDebug.Log("FBEVENT!!!!");
        });
        yield return (0, 9, "GetServiceInfo", () => Account.GetServiceInfo(this));
        yield return (1, 9, "Push & SMS", () => Account.ShowPushNSms(this));
        yield return (0, 10, "Runtime Permission", () =>
            Account.RequestPermissions(new List<string> { "android.permission.READ_PHONE_STATE", "android.permission.READ_EXTERNAL_STORAGE" }, 10, string.Empty, this));
        yield return (1, 10, "GetAdvertisingId", () => Account.GetAdvertisingId(this));
        yield return (0, 11, "EventWebView", () => Account.ShowEventWeb(webAddress));
    }

    /// <summary>
    /// Builds a new info object on each call, so a press cannot change what another one sends. The
    /// game id and the question list are always set; the name entry is added only on request.
    /// </summary>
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
        // Each network takes two rows, starting at the row in its entry: GP starts at 2 and fills
        // rows 2 and 3. The three together fill rows 0 to 5, so the single buttons below begin at
        // row 6. A fourth network here would mean moving those down.
        foreach (var (row, network, name, connected) in new[] { (0, FB, "FB", bFBConnect), (2, GP, "GP", bGPConnect), (4, TW, "TW", bTWConnect) })
        {
            // The flag is copied into the table when the tab is listed, and label and action share
            // that copy. A button labelled as connected therefore always disconnects, and a change
            // of state shows only after the buttons are listed again.
            yield return (0, row, name + ":" + DebugText.Bool(connected), () =>
            {
                if (connected)
                    Account.snsDisconnect(network, this);
                else
                    Account.snsConnect(network, this);
            });
            yield return (1, row, name + "Userinfo", () => Account.getSnsUserInfo(network, this));
            // This overload takes the network as an int. The two friend buttons differ only in the
            // second argument, 0 here and 1 for FriendNext, and do not use the hasNext field.
            yield return (0, row + 1, name + "Friend", () => Account.GetFriends((int)network, 0, OvAccount.FRIEND_FILTER_TYPE_FRIENDS, this));
            yield return (1, row + 1, name + "FriendNext", () => Account.GetFriends((int)network, 1, OvAccount.FRIEND_FILTER_TYPE_FRIENDS, this));
        }
        // From here on the calls exist for FB alone, so they stand outside the loop.
        yield return (0, 6, "FB FetchDeferredAppLink", () => Account.FBFetchDeferredAppLink(this));
        yield return (1, 6, "FB AppInvite", () => Account.FBAppInvite(appInviteLink, testImageLink, this));
        yield return (0, 7, "FB Share", () => Account.FBShare("Pellix SDK", "공유합니다", appInviteLink, testImageLink, this));
        yield return (0, 8, "FB Friends", () => Account.FBGetFriends(0, this));
        yield return (1, 8, "FB Friends Next", () => Account.FBGetFriends(1, this));
        // Two separate buttons set the debug switch outright, so neither needs to know its current
        // state.
        yield return (0, 9, "FB Debug On", () => Account.FBSetIsDebugEnabled(true));
        yield return (1, 9, "FB Debug Off", () => Account.FBSetIsDebugEnabled(false));
    }

    private IEnumerable<(int, int, string, Action)> GameServiceTab()
    {
        yield return (0, 0, "showAchievement", () => Account.showAchievement(this));
        // The leaderboard buttons that take an id share leaderboardId, and the achievement ones
        // share achievementId, so changing either field redirects that whole group.
        yield return (1, 0, "showLeaderboard", () => Account.showLeaderBoard(leaderboardId, this));
        yield return (0, 1, "unlock", () => Account.unlockAchievementImmediate(achievementId, this));
        // Adds 100 steps to the achievement, whereas setStepsAchievement below passes a step count
        // of 1 to be set.
        yield return (1, 1, "increment", () => Account.incrementAchievementImmediate(achievementId, 100, this));
        yield return (0, 2, "submitScore", () => Account.submitScoreImmediate(leaderboardId, 1212, this));
        yield return (1, 2, "acheivementList", () => Account.loadAchievementData(true, this));
        yield return (0, 3, "setStepsAchievement", () => Account.setStepsAchievementImmediate(achievementId, 1, this));
        yield return (1, 3, "showAllLeaderBoard", () => Account.showAllLeaderBoard(this));
        yield return (0, 4, "currentPlayerScore", () => Account.loadCurrentPlayerLeaderboardScore(leaderboardId, 2, 1, this));
        yield return (0, 5, "connectGamePlatform", () => Account.ConnectGamePlatform(this));
        yield return (1, 5, "disconnectGamePlatform", () => Account.DisconnectGamePlatform(this));
        // Answers at once with a bool, so it is shown directly, while the connect and disconnect
        // buttons above pass the demo object.
        yield return (0, 6, "isEnableGamePlatform", () => Show(DebugText.Bool(Account.IsEnableGamePlatform())));
        yield return (1, 6, "screenCapture", () => Account.ScreenCapture(this));
        yield return (0, 7, "getPlayerStats", () => Account.GetPlayerStats(false, this));
        yield return (1, 7, "LogoutGamePlatform", () => Account.LogoutGamePlatform(this));
    }
}
