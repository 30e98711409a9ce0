using System.Globalization;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Net;

// The request operations. Each answers false and changes nothing while its channel is busy; callers ask
// again, as a rule once per frame, until it is accepted. Records are written as JSON into "param=".
public partial class ServerInterface
{
    public bool GetProfileInfo(RequestCompleted? callback) =>
        QueueSession(Request.PlayerInfoAccess, null, null, callback);

    /// <summary>Version 0 asks for the current rule set.</summary>
    public bool GetRulesetURI(int version, RequestCompleted? callback) =>
        QueueSession(Request.RulesetURI, Decimal(version), null, callback);

    /// <summary>The inventory request record (<c>InventoryRequest</c>) as the parameter.</summary>
    public bool GetInventory(object inventoryRequest, RequestCompleted? callback) =>
        QueueSession(Request.InventoryGet, null, JsonMapper.Write(inventoryRequest), callback);

    public bool GetBoosterPacks(object inventoryRequest, RequestCompleted? callback) =>
        QueueSession(Request.BoosterPacksGet, null, JsonMapper.Write(inventoryRequest), callback);

    public bool GetDropships(object inventoryRequest, RequestCompleted? callback) =>
        QueueSession(Request.Dropships, null, JsonMapper.Write(inventoryRequest), callback);

    public bool OpenBoosterPack(int instanceId, RequestCompleted? callback) =>
        QueueSession(Request.BoosterPackOpen, Decimal(instanceId), string.Empty, callback);

    public bool RetireForCredits(int instanceId, RequestCompleted? callback) =>
        QueueSession(Request.RetireForCredits, Decimal(instanceId), string.Empty, callback);

    /// <summary>Retires one card for XP that goes to the card <paramref name="targetId"/>.</summary>
    public bool RetireForXP(int instanceId, int targetId, RequestCompleted? callback) =>
        QueueSession(Request.RetireForXP, Decimal(instanceId), string.Empty, callback, Decimal(targetId));

    public bool ApplyXPBoost(int xpBoostId, int targetId, RequestCompleted? callback) =>
        QueueSession(Request.ApplyXPBoost, Decimal(xpBoostId), string.Empty, callback, Decimal(targetId));

    /// <summary>The dropship's card list (<c>ItemIds</c>) as the parameter.</summary>
    public bool SaveDropship(int dropshipId, object itemIds, RequestCompleted? callback) =>
        QueueSession(Request.DropshipSave, Decimal(dropshipId), JsonMapper.Write(itemIds), callback);

    public bool CardUpgrade(int instanceId, RequestCompleted? callback) =>
        QueueSession(Request.CardUpgrade, Decimal(instanceId), string.Empty, callback);

    public bool LoadGame(string gameId, ClientPlatform platform, ClientLanguage language, RequestCompleted? callback) =>
        QueueSession(Request.LoadGame, gameId, GeneratePlatformLanguageParam(platform, language), callback);

    /// <summary>The events request record (<c>GameEventsRequest</c>) as the parameter.</summary>
    public bool GetGameEvents(string gameId, object gameEventsRequest, RequestCompleted? callback) =>
        QueueSession(Request.GameEventLogGet, gameId, JsonMapper.Write(gameEventsRequest), callback);

    /// <summary>Posts a game event, written with "$type" names so the server knows the event's class.</summary>
    public virtual bool LogGameEvent(string gameId, object gameEvent, RequestCompleted? callback) =>
        QueueSession(Request.GameEventLogUpdate, gameId, JsonMapper.WriteWithTypeNames(gameEvent), callback);

    /// <summary>Account access with the account's sign-in record.</summary>
    public bool AuthAccountAccess(RequestCompleted? callback) =>
        QueueSession(Request.AcctAccess, null, SignInRecord(), callback);

    /// <summary>Account access by e-mail: the typed address goes, escaped, behind the path.</summary>
    public bool AccessAccountByEmail(string email, AccountAccess accountAccess, RequestCompleted? callback) =>
        QueueSession(Request.AcctAccess, email, JsonMapper.Write(accountAccess), callback);

    public bool GuestAccountAccess(RequestCompleted? callback) =>
        QueueSession(Request.GuestAccess, null, SignInRecord(), callback);

    public bool GetPrivateAccountDetails(RequestCompleted? callback)
    {
        GameDebug.Info(LogGroup.ServerInterface, "GetPrivateAccountDetails()");
        return QueueSession(Request.AcctDetails, null, null, callback);
    }

    public bool GetPublicAccountDetails(int userId, RequestCompleted? callback) =>
        GetPublicAccountDetails(Decimal(userId), callback);

    /// <summary>Another player's public details by the user id as text; the id goes escaped into the path.</summary>
    public bool GetPublicAccountDetails(string userId, RequestCompleted? callback) =>
        QueueSession(Request.PublicAcctDetails, userId, null, callback);

    /// <summary>Asks for the session's change counter, sending the one held (nothing while none is held).</summary>
    public virtual bool SessionPoll(RequestCompleted? callback)
    {
        var parameter = Session.UserChangeCounter is { } counter ? ChangeCounterParam(counter) : string.Empty;
        return TryStartRequest(Channel.SessionPolling, (int)RequestSessionPolling.SessionChanged, null, parameter, callback);
    }

    /// <summary>Asks for the current match's change counter; false while there is no match.</summary>
    public virtual bool GamePoll(RequestCompleted? callback)
    {
        var session = Session;
        if (session.CurrentGameInstanceId is not { } gameId)
            return false;
        return TryStartRequest(Channel.GamePolling, (int)RequestGamePolling.GameChanged, gameId,
            ChangeCounterParam(session.GameChangeCounter), callback);
    }

    /// <summary>The compact change-counter parameter: {"changeCounter":N}.</summary>
    public static string ChangeCounterParam(int counter) => "{\"changeCounter\":" + Decimal(counter) + "}";

    private bool QueueSession(Request kind, string? addressId, string? parameter, RequestCompleted? callback, string? targetId = null) =>
        TryStartRequest(Channel.Session, (int)kind, addressId, parameter, callback, targetId);

    private static string SignInRecord() =>
        Session.LoginInfo is { } record ? JsonMapper.Write(record) : string.Empty;

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
