/*
 * Completes OvAccount with methods whose bodies are empty or return a constant, so a call ends
 * synchronously and sends no request. The working road is the class's other part, where
 * EnterPellix, Login and GetUserInfo run requests on mHost and report to their listener. Nothing
 * here touches mHost, the session or the pending login listener, so these methods need no order
 * among themselves or with a login. A caller must not make its next step depend on a listener
 * passed here. The one piece of state is the static serviceID.
 */
using CardClient.Shell;

namespace CardClient.Net.AccountSdk;

// The rest of the publisher platform's operations. Callers compile against them; here each returns at
// once, changes nothing and calls no listener, and those with a result give a fixed one.
public sealed partial class OvAccount
{
    /// <summary>
    /// The filters fit the filterType parameter of GetFriends, which reads none of its arguments,
    /// so all three lead to the same outcome.
    /// </summary>
    public const string FRIEND_FILTER_TYPE_FRIENDS = "friends";
    public const string FRIEND_FILTER_TYPE_INVITES = "invites";
    public const string FRIEND_FILTER_TYPE_ALL = "";
    /// <summary>
    /// These values fit OvNotificationData.pushType. dispatchLocalPush does not read its argument,
    /// so 0, 1 and 2 alike schedule nothing.
    /// </summary>
    public const int LOCAL_PUSH_TYPE_ON = 0;
    public const int LOCAL_PUSH_TYPE_AFTER = 1;
    public const int LOCAL_PUSH_TYPE_NOW = 2;

    /// <summary>
    /// The factory supplies null as the starting value. The field is static, so the property over
    /// it needs no OvAccount instance.
    /// </summary>
    private static readonly RunScoped<string?> serviceId = new(() => null);

    /// <summary>Never set by the SDK itself.</summary>
    public static string? serviceID
    {
        get => serviceId.Value;
        // Setting this leaves PellixSession.ServiceId alone; the constructor fills that one from
        // the PellixInfo settings, and the two values can differ.
        set => serviceId.Value = value;
    }

    /// <summary>
    /// The listener is not kept, so no later notification can reach it through this call.
    /// </summary>
    public void pushInit(IOvRecvNotificationListener pushListener, string senderID) { }
    public void pushInit(IOvRecvNotificationListener pushListener, IOvGCMListener gcmListener, bool isSkip, string senderID) { }
    public void RegisterPush(IOvListener listener) { }
    public void UnregisterPush(IOvListener listener) { }
    public void LoginForKakao(string kakaoID, string accessToken, IOvListener listener) { }
    /// <summary>
    /// Unlike Login, this neither opens the login window nor replaces the pending login listener,
    /// so a login already waiting there is undisturbed.
    /// </summary>
    public void QZLogin(string id, string pw, IOvListener listener) { }
    public void UnregisterService(IOvListener listener) { }
    public void RecoverUser(IOvListener listener) { }
    /// <summary>
    /// Ovsn and OvToken keep their values. With both stored, HasStoredSignIn stays true and the
    /// next successful EnterPellix reports at once instead of starting a login.
    /// </summary>
    public void Logout(IOvListener listener) { }
    public void GetZandrixSN(IOvListener listener) { }
    public void ShowInputCoupon(IOvListener listener) { }
    public void ShowTermsOfAgree(IOvListener listener) { }
    public void ResolveAlreadyLoginedUser(IOvListener listener) { }
    public void GetCountryFromServer(IOvListener listener) { }
    public void getSnsConnectionStatus(IOvListener listener) { }
    public void getSnsTokenList(IOvListener listener) { }
    public void ShowPushNSms(IOvListener listener) { }
    public void GetServiceInfo(IOvListener listener) { }
    public void GetAdvertisingId(IOvListener listener) { }
    public void FBFetchDeferredAppLink(IOvListener listener) { }
    public void ConnectGamePlatform(IOvListener listener) { }
    public void DisconnectGamePlatform(IOvListener listener) { }
    public void LogoutGamePlatform(IOvListener listener) { }
    public void ScreenCapture(IOvListener listener) { }
    /// <summary>
    /// The result does not follow the login made: after a guest login, sent with memType 9999, this
    /// still returns OvLoginTypeDefault (0).
    /// </summary>
    public OvLoginType GetLoginType() => OvLoginType.OvLoginTypeDefault;
    /// <summary>
    /// The fixed value of the overload above is not passed on to the listener.
    /// </summary>
    public void GetLoginType(IOvListener listener) { }
    public void GetFriends(int next, string filterType, IOvListener listener) { }
    public void GetFriends(int snsType, int next, string filterType, IOvListener listener) { }
    public void Share(string title, string content, string url) { }
    public void ShowBanner(string groupCode, IOvBannerListener listener) { }
    public void Post(string msg, string description, string link, IOvListener listener) { }
    public void PostImage(string msg, string imageURL, IOvListener listener) { }
    public void DismissEndingBanner() { }
    public void ShowFAQ() { }
    public void StartSession() { }

    /// <summary>Called at sign-out; the stored sign-in stays.</summary>
    public void EndSession() { }

    public void cancelAllLocalPush() { }
    public void FBActivateApp() { }
    public void FBDeactivateApp() { }
    public void ShowNotice() { }
    /// <summary>
    /// OnClose is not raised, so a screen that waits for the notice to close before going on would
    /// stay where it is.
    /// </summary>
    public void ShowNotice(IOvOnCloseListener closeListener) { }
    public void ShowWeb(string title, string url) { }
    public void ShowWeb(string title, string url, string postData) { }
    public void ShowEventWeb(string url) { }
    /// <summary>
    /// None of the four callbacks follows, OnEndingBannerExit included, so a quit flow cannot rely
    /// on it.
    /// </summary>
    public void ShowEndingBanner(IOvEndingBannerListener listener) { }
    public void ShowCustomerService(OvCSInfo param) { }
    public void ShowCustomerService(OvCSInfo param, IOvPlateListener listener) { }
    public void ShowPlate(int group, OvCSInfo param, IOvPlateListener listener) { }
    public void ShowPlate(OvCSInfo param) { }
    public void ShowPlate(int group, OvCSInfo param) { }
    public void ShowHelpCenter(OvCSInfo param) { }
    public void SendEvent(string category, string action, string label, string value) { }
    public void SendScreen(string screenName) { }
    public void SendEcommerceTransaction(string transactionID, string affiliation, double revenue, double tax, double shipping, string currencyCode) { }
    public void SendEcommerceItem(string transactionID, string name, string sky, string category, double price, long quantity, string currencyCode) { }
    public void setCountry(OvCountry country) { }
    /// <summary>
    /// Does not reflect setCountry: whatever country was passed there, the answer is UnitedStates.
    /// getLocale relates to setLocale in the same way and stays EN_US.
    /// </summary>
    public OvCountry getCountry() => OvCountry.UnitedStates;
    public void setLocale(OvLocale locale) { }
    public OvLocale getLocale() => OvLocale.EN_US;
    public void dispatchLocalPush(OvNotificationData data) { }
    public void cancelLocalPush(int notificationID) { }
    public void showAchievement(IOvListener gameServiceCloseListener) { }
    public void showAllLeaderBoard(IOvListener gameServiceCloseListener) { }
    public void setStepsAchievement(string achievementID, int steps) { }
    public void incrementAchievement(string achievementID, int increment) { }
    /// <summary>
    /// The Immediate methods differ from their plain namesakes only by the listener parameter;
    /// neither kind records progress.
    /// </summary>
    public void setStepsAchievementImmediate(string achievementID, int steps, IOvListener listener) { }
    public void incrementAchievementImmediate(string achievementID, int increment, IOvListener listener) { }
    public void unlockAchievement(string achievementID) { }
    public void unlockAchievementImmediate(string achievementID, IOvListener listener) { }
    public void loadAchievementData(bool forceReload, IOvListener listener) { }
    public void GetPlayerStats(bool forceReload, IOvListener listener) { }
    public void showLeaderBoard(string leaderBoardID, IOvListener gameServiceCloseListener) { }
    public void submitScore(string leaderBoardID, long score) { }
    public void submitScoreImmediate(string leaderBoardID, long score, IOvListener listener) { }
    public void loadCurrentPlayerLeaderboardScore(string leaderBoardID, int span, int leaderboardCollection, IOvListener listener) { }
    /// <summary>
    /// Stays false even after ConnectGamePlatform, so a caller that checks it first skips its
    /// achievement and leaderboard calls.
    /// </summary>
    public bool IsEnableGamePlatform() => false;
    public void snsConnect(OvSnsType snsType, IOvListener listener) { }
    public void snsDisconnect(OvSnsType snsType, IOvListener listener) { }
    public void getSnsUserInfo(OvSnsType snsType, IOvListener listener) { }
    /// <summary>
    /// The same empty text on each device, so it cannot serve as a key that tells players or
    /// devices apart.
    /// </summary>
    public string getUUID() => string.Empty;
    public void ShowDataBackup(IOvListener listener) { }
    public void ShowDataBackup(string title, IOvListener listener) { }
    public void ShowDataRestore(IOvListener listener) { }
    public void ShowDataRestore(string title, IOvListener listener) { }
    /// <summary>
    /// Does not narrow session.AvailableMemberships. Passing 9999, for example, leaves the guest
    /// type in the list when the service offers it, and Login(listener) still picks it.
    /// </summary>
    public void SetDisableLoginTypes(int[] loginTypes) { }
    public void ShowSettlementFund(string itemName, string itemPrice, IOvListener listener) { }
    /// <summary>
    /// The arguments are not inspected, so a null dictionary or a negative amount passes without an
    /// exception.
    /// </summary>
    public void FBLogPurchase(double purchaseAmount, string currency, Dictionary<string, string> param) { }
    public void FBLogEvent(string eventName) { }
    public void FBLogEvent(string eventName, Dictionary<string, string> param) { }
    public void FBLogEvent(string eventName, double valueToSum) { }
    public void FBLogEvent(string eventName, double valueToSum, Dictionary<string, string> param) { }
    public void FBAppInvite(string appLinkUrl, string previewImageUrl, IOvListener listener) { }
    public void FBShare(string title, string description, string contentUrl, string imageUrl, IOvListener listener) { }
    public void FBGetFriends(int nextPage, IOvListener listener) { }
    public void FBSetIsDebugEnabled(bool enabled) { }
    public void ResetBadgeCount(int count) { }
    /// <summary>
    /// The status is a plain int, so an OvPushAgreementType value has to be cast: 0 to disagree, 1
    /// to agree.
    /// </summary>
    public void SetPushAgreement(int agreeStatus, IOvListener listener) { }
    /// <summary>
    /// No permission dialog opens and no grant codes come back, so a feature that waits for
    /// PERMISSION_GRANTED gets no signal from here.
    /// </summary>
    public void RequestPermissions(List<string> permissions, int requestCode, string rationaleMsg, IOvRuntimePermissionListener listener) { }
    public void GetPromotion(string placementId, IOvListener listener) { }
    public void ShowPromotion(string placementId, IOvListener listener) { }
}
