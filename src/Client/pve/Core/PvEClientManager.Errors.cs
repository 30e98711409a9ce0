/*
 * Collects the failure handlers of the mission requests and the developer commands. Each failure
 * handler ends in Fail, which logs its warning and then calls AtomicError to flag the current
 * client and notify an open screen. The handlers are static and look up Me when they run, because
 * a reply can arrive when there is no client. Most debug commands go through SendDebug, which
 * routes a successful reply into HandleMissionServerResponse.
 */
using CardClient.Engine.Rest;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.PvE;

// The atomic error: any failed mission request marks the client broken and closes an open mission screen;
// the next entry into the screen rebuilds the client. The debug operations' failures are passed over.
public sealed partial class PvEClientManager
{
    public static void AtomicError()
    {
        // Set whether or not a screen is open, so a failure in the background is still remembered.
        if (Me is { } client)
            client.WasAtomicError = true;
        if (PvELinks.Screen is { IsOpen: true } screen)
        {
            GameDebug.Error("Error in PvE. Shutting Down.");
            screen.AtomicError();
        }
    }

    public static void FailedRequestActiveMissions() => Fail("FailedRequestActiveMissions!");
    public static void FailedRequestMissionStart() => Fail("FailedRequestMissionStart!");
    public static void FailedRequestMissionCancel() => Fail("FailedRequestMissionCancel!");
    public static void FailedRequestMissionComplete() => Fail("FailedRequestMissionComplete!");
    public static void FailedRequestServerTimer() => Fail("FailedRequestServerTimer!");
    public static void FailedRequestMissionTemplateData() => Fail("FailedRequestMissionTemplateData!");
    public static void FailedSupplySync()
    {
        // Runs before Fail, so ahead of the client being flagged and the screen being told.
        SupplyUpdateFailed("the supply sync failed");
        Fail("FailedSupplySync!");
    }

    public static void FailedRequestReviveCard()
    {
        // Answers the waiting revive caller before the screen is told of the error. CallRevive
        // clears the stored callback before invoking it, so the caller is not answered again for
        // this request.
        Me?.CallRevive(false);
        Fail("FailedCardRevive!");
    }

    private static void Fail(string warning)
    {
        GameDebug.Warning(warning);
        AtomicError();
    }

    public static void Debug_ResetAllMissions() => SendDebug(new Debug_OperationResetAllMissions(), MissionServerResponseCaller.Debug_SuccessResetMissions);
    public static void Debug_CompleteAllMissions() => SendDebug(new Debug_OperationCompleteAllMissions(), MissionServerResponseCaller.Debug_SuccessCompleteMissions);
    public static void Debug_ActivateMission(MissionKey key) => SendDebug(new Debug_OperationActivateMission(key), MissionServerResponseCaller.Debug_SuccessActivateMission);
    public static void Debug_CompleteMission(MissionKey key) => SendDebug(new Debug_OperationCompleteMission(key), MissionServerResponseCaller.Debug_SuccessCompleteMission);

    /// <summary>
    /// Skips the mission response handler, since a currency change touches the profile and not the
    /// mission tree.
    /// </summary>
    public static void Debug_AddCurrency(int supply, int tokens, int credits) =>
        PvEServerManager.Send(new Debug_OperationAddCurrency { Supply = supply, Tokens = tokens, Credits = credits },
            static (_, _) => AccountManager.OnPlayerProfileChanged(), null);

    public static void Debug_RecalculateElectiveMissions() => PvEServerManager.Send<Debug_OperationCalcElectiveMissions>(null, null);

    public static void Debug_ToggleShowLockedRegions()
    {
        if (Me is not { } client)
            return;
        // The flag lives on the client instance, so a newly built client starts with it off.
        // RegionIsValid reads it at each call, hence the screen refresh that follows.
        client._Debug_ShowLockedRegions = !client._Debug_ShowLockedRegions;
        PvELinks.Screen?.RefreshRegions();
    }

    /// <summary>
    /// Me is read when the reply arrives, not when the command is sent; a reply without a client is
    /// dropped. The cancel listener is the one that hears the result.
    /// </summary>
    private static void SendDebug(BaseOperation operation, MissionServerResponseCaller caller) =>
        PvEServerManager.Send(operation, (op, response) => Me?.HandleMissionServerResponse(caller, op, response, Me.MissionCancelledUICb), null);
}
