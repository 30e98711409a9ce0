/*
 * Sends the mission operations through PvEServerManager and turns their replies into status
 * changes on the campaign's stages. Cancel and complete go out at once, while a start is parked in
 * fields until the supply sync reports through SupplyUpdated or SupplyUpdateFailed. Start, cancel
 * and complete replies meet in HandleMissionServerResponse; the clock, reputation and
 * active-mission replies instead set the received flags that the boot's state machine polls. Reply
 * handlers check Me first, because the client can be removed while a request is under way.
 */
using CardClient.Engine.Rest;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

// The mission requests and their answers: server clock, reputation, active missions, start (after its
// supply sync), cancel, complete, and the statuses they return. Every request answers its caller: a start
// that cannot go out, or a reply that holds no status list, fails its callback.
public sealed partial class PvEClientManager
{
    /// <summary>
    /// Names the request behind a reply. Only Debug_SuccessResetMissions changes how the reply is
    /// handled; otherwise the value just appears in the warning for an unreadable answer.
    /// </summary>
    public enum MissionServerResponseCaller
    {
        SuccessMissionStarted = 0,
        SuccessMissionCancelled = 1,
        SuccessMissionCompleted = 2,
        Debug_SuccessResetMissions = 3,
        Debug_SuccessCompleteMissions = 4,
        Debug_SuccessActivateMission = 5,
        Debug_SuccessCompleteMission = 6,
    }

    public delegate void MissionCallback(MissionResponseGroup group);
    public delegate void ActiveMissionCallback(MissionResponse response, List<Mission> missions);

    public MissionCallback? MissionUpdatedUICb;
    /// <summary>
    /// Keeps its value after the start is sent, so a key here does not mean a start is waiting;
    /// WaitingForSupplyUpdateToStartMission tells that.
    /// </summary>
    public MissionKey? StartMissionKey;
    public MissionCallback? MissionStartedUICb;
    public MissionCallback? MissionCancelledUICb;
    public MissionCallback? MissionCompletedUICb;
    public ActiveMissionCallback? ActiveMissionRequestUICb;
    /// <summary>
    /// True from RequestStartMission until the sync's answer. The periodic sync makes the same
    /// RequestSupplySync call, so this flag separates an answer with a start waiting from one
    /// without.
    /// </summary>
    public bool WaitingForSupplyUpdateToStartMission;

    /// <summary>
    /// Holds a single listener: registering replaces the previous one, and unregistering clears
    /// whichever is set.
    /// </summary>
    public void RegisterMissionUpdatedUICb(MissionCallback? callback) => MissionUpdatedUICb = callback;

    public void UnregisterMissionUpdatedUICb() => MissionUpdatedUICb = null;

    /// <summary>Starts a stage: the supply is synchronised first, and the start goes out with the sync's answer.</summary>
    public void RequestStartMission(MissionKey key, MissionCallback? callback)
    {
        StartMissionKey = new MissionKey(key);
        MissionStartedUICb = callback;
        // The boot creates the supply manager only once the rule set and profile have loaded, so
        // an earlier start is refused here.
        if (_SupplyManager is null)
        {
            FailStart("the mission client has not finished its boot");
            return;
        }
        // Must be set before the sync is requested, so that an answer arriving during the call
        // still finds the start waiting.
        WaitingForSupplyUpdateToStartMission = true;
        _SupplyManager.RequestSupplySync();
    }

    public void RequestCancelMission(MissionKey key, MissionCallback? callback)
    {
        // The reply below uses the captured parameter, not this field, so a later cancel cannot
        // redirect an earlier reply to its own callback.
        MissionCancelledUICb = callback;
        PvEServerManager.Send(new OperationMissionCancel(key),
            (op, response) => HandleMissionServerResponse(MissionServerResponseCaller.SuccessMissionCancelled, op, response, callback),
            static (_, _) => FailedRequestMissionCancel());
    }

    public void RequestCompleteMission(MissionKey key, MissionCallback? callback)
    {
        MissionCompletedUICb = callback;
        PvEServerManager.Send(new OperationMissionComplete(key),
            (op, response) => HandleMissionServerResponse(MissionServerResponseCaller.SuccessMissionCompleted, op, response, callback),
            static (_, _) => FailedRequestMissionComplete());
    }

    /// <summary>The supply sync answered with a time: a waiting start goes out with the stage's cards in slot order.</summary>
    public static void SupplyUpdated()
    {
        if (Me is not { WaitingForSupplyUpdateToStartMission: true } client)
            return;
        // Cleared before anything is sent, so the next sync answer cannot send the same start
        // twice.
        client.WaitingForSupplyUpdateToStartMission = false;
        // The stage is looked up only now, so the three card slots are read as they stand after
        // the sync, not as they were when the start was requested.
        if (client.StartMissionKey is not { } key || client.GetMissionStage(key) is not { } stage)
        {
            client.FailStart("the stage to start is not in the campaign");
            return;
        }
        var callback = client.MissionStartedUICb;
        PvEServerManager.Send(new OperationMissionStart(key, stage.GetCardId(0), stage.GetCardId(1), stage.GetCardId(2)),
            (op, response) =>
            {
                GameDebug.Info("Start Mission SUCCESS. {0}", (op as BaseOperation)?.Result);
                // The client may have been removed or rebuilt since the send, so the reply goes to
                // the current one, or nowhere.
                if (Me is not { } now)
                    return;
                now.HandleMissionServerResponse(MissionServerResponseCaller.SuccessMissionStarted, op, response, callback);
                now.RefreshInventory();
                now.RequestReputation();
                AccountManager.OnPlayerProfileChanged();
            },
            static (_, _) => FailedRequestMissionStart());
    }

    /// <summary>The supply sync answered without a time: a waiting start cannot go out.</summary>
    public static void SupplyUpdateFailed(string why)
    {
        if (Me is { WaitingForSupplyUpdateToStartMission: true } client)
        {
            client.WaitingForSupplyUpdateToStartMission = false;
            client.FailStart(why);
        }
    }

    /// <summary>
    /// A status list of start, cancel, complete or a debug operation: every status whose mission exists is
    /// applied; the caller's callback, then the update listener, hear the group. A reply that holds no
    /// list fails the callback and raises the atomic error.
    /// </summary>
    public void HandleMissionServerResponse(MissionServerResponseCaller caller, RestOperation operation, RestResponse response, MissionCallback? callback)
    {
        // The raw response text is the fallback for a null Result only; an empty Result is kept
        // and then fails the read below.
        var text = (operation as BaseOperation)?.Result ?? response.Text;
        if (!TryReadStatuses(text, out var statuses))
        {
            GameDebug.Warning("The answer to {0} holds no stage statuses: {1}", caller, text);
            // The failure carries a stage key only when the operation is a KeyedOperation whose
            // key text can be read; otherwise the key is null.
            callback?.Invoke(MissionResponseGroup.Failure("the mission server's answer cannot be read", (operation as KeyedOperation) is { } keyed ? KeyOf(keyed) : null));
            AtomicError();
            return;
        }
        // Only applied statuses enter the group: of three entries, one null and one for an unknown
        // mission, a single response remains. With none applied, both listeners are still called.
        var group = new MissionResponseGroup();
        foreach (var status in statuses)
        {
            if (status is null)
                continue;
            var key = status.Key;
            if (GetMission(key) is not { } mission)
                continue;
            mission.ApplyStatus(key, status);
            group.AddResponse(MissionStageStatus.eMessageState.Success, string.Empty, key);
        }
        callback?.Invoke(group);
        MissionUpdatedUICb?.Invoke(group);
        // A reset raises the popup of the screen alone, without calling this client's own
        // AtomicError.
        if (caller == MissionServerResponseCaller.Debug_SuccessResetMissions)
            PvELinks.Screen?.AtomicError();
    }

    public void RequestActiveMissions() =>
        PvEServerManager.Send<OperationGetActiveMissions>(OnActiveMissions, static (_, _) => FailedRequestActiveMissions());

    /// <summary>The statuses of the visible stages; whatever the reply holds, the boot goes on to ready.</summary>
    private void OnActiveMissions(RestOperation operation, RestResponse response)
    {
        if (Me is null)
            return;
        // Any failure in here, including the throw for an unreadable reply, becomes a warning, so
        // the flag after the block is still set and WaitForActiveMissions can end. Statuses
        // applied before the failure stay applied.
        try
        {
            var text = (operation as BaseOperation)?.Result ?? response.Text;
            if (!TryReadStatuses(text, out var statuses))
                throw new FormatException("the reply is not a list of stage statuses");
            var group = new MissionResponseGroup();
            foreach (var status in statuses)
            {
                if (status is null)
                    continue;
                var key = status.Key;
                if (GetMission(key) is { } mission)
                {
                    mission.ApplyStatus(key, status);
                    group.AddResponse(MissionStageStatus.eMessageState.Success, "SUCCESS", key);
                }
                else
                {
                    GameDebug.Warning("Did not find MissionStage from MissionStageStatus from server. {0}", key);
                }
            }
            MissionUpdatedUICb?.Invoke(group);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GameDebug.Warning("Failed to parse Active Mission data from server. msg={0}", e.Message);
        }
        IsActiveMissionReceived = true;
    }

    private void OnServerTime(RestOperation operation, RestResponse response)
    {
        if (Me is null)
            return;
        ServerTime = PvEServerManager.ParseServerTime(((operation as BaseOperation)?.Result ?? response.Text)?.Trim());
        // Server minus device, which Now adds back to the device clock: server 12:00:10 against
        // device 12:00:00 gives +10 s, so Now answers 12:05:10 when the device reads 12:05:00.
        ServerTimeDifference = ServerTime - PvELinks.DeviceClock();
        IsServerTimeReceived = true;
    }

    public void RequestReputation() =>
        PvEServerManager.Send<OperationGetReputation>(static (op, response) =>
        {
            if (Me is not { } client)
                return;
            // Set before the text is passed on, so the boot's wait for the reputation does not
            // depend on what the reply holds.
            client.IsReputationReceived = true;
            ReputationManager.Refresh((op as BaseOperation)?.Result ?? response.Text);
        }, static (_, _) => AtomicError());

    /// <summary>Asks for the stored supply and currencies again (with the reputation).</summary>
    public void RefreshProfileCurrencies()
    {
        RequestReputation();
        AccountManager.OnPlayerProfileChanged();
    }

    /// <summary>
    /// On null, empty or unreadable text it answers false with an empty list, never a null one.
    /// Entries themselves may be null, so callers must check each.
    /// </summary>
    public static bool TryReadStatuses(string? text, out List<MissionStageStatus?> statuses)
    {
        statuses = new List<MissionStageStatus?>();
        if (string.IsNullOrEmpty(text) || !JsonMapper.TryReadWithoutTypeNames<List<MissionStageStatus?>>(text, out var list, out _))
            return false;
        statuses = list;
        return true;
    }

    /// <summary>A status builder: only the stage's key and a state.</summary>
    public static MissionStageStatus GenerateStatus(MissionStage stage, eMissionStageState state) =>
        new() { Key = stage.GenerateKey(), currentstate = (int)state };

    private void FailStart(string why)
    {
        GameDebug.Warning("The mission start is not sent: {0}", why);
        // Callback and key are copied to locals because another start may overwrite the fields
        // before the next frame.
        var callback = MissionStartedUICb;
        var key = StartMissionKey;
        StartPvERoutine(AnswerNextFrame(() => callback?.Invoke(MissionResponseGroup.Failure(why, key))));
    }

    /// <summary>
    /// Waiting one frame lets RequestStartMission return before its caller hears the failure.
    /// </summary>
    private static System.Collections.IEnumerator AnswerNextFrame(Action answer)
    {
        yield return null;
        answer();
    }

    private static MissionKey? KeyOf(KeyedOperation operation) =>
        JsonMapper.TryReadWithoutTypeNames<MissionKey>(operation.Key, out var key, out _) ? key : null;
}
