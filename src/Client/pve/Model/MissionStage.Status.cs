/*
 * Copies a server status into the stage and counts its time down between statuses. ApplyStatus
 * sets state and times first, then slots and synergy rewards, and refreshes the client's inventory
 * and currencies for some states. HandleMissionStageState only recomputes the remaining time. Both
 * end in CheckForStageCompletion, which finishes a stage whose time is up and leaves the
 * in-progress state, so the client is not told again on the next tick.
 */
using CardClient.Rules;

namespace CardClient.PvE;

// Applying the server's status to the stage, and the local countdown of a running stage.
public sealed partial class MissionStage
{
    public void ApplyStatus(MissionStageStatus status)
    {
        State = (eMissionStageState)status.currentstate;
        StartTime = PvEServerManager.ParseServerTime(status.missionstagestart);
        // With a start at 12:00 and a duration of 3600 the end is 13:00, and at 12:45 fifteen
        // minutes remain. DateTime.MinValue stands for no start time and is passed on as no end
        // time.
        EndTime = StartTime == DateTime.MinValue ? DateTime.MinValue : StartTime.AddSeconds(Data.Duration);
        LocalTimeRemaining = EndTime - PvEClientManager.Now;
        LocalDuration = TimeSpan.FromSeconds(Data.Duration);

        for (var slot = 0; slot < SlotInfo.Length; slot++)
        {
            if (SlotInfo[slot] is not { } info)
                continue;
            var (templateId, instanceId, success, state) = status.SlotCard(slot);
            // Set ignores a card id of 0, so a status without a card keeps what the player
            // slotted.
            info.Set(templateId, instanceId, (eMissionSlotState)success, (ePvECardState)state, status.SlotRewards(slot));
        }

        for (var synergy = 0; synergy < MissionStageData.MAX_SYNERGIES; synergy++)
        {
            var names = status.SynergyRewards(synergy);
            for (var k = 0; k < names.Length; k++)
            {
                // Only named rewards are written; an empty name leaves the entry as it was.
                if (!string.IsNullOrEmpty(names[k]))
                    SynergyRewards[synergy, k] = Reward.Create(names[k]);
            }
        }
        if (!string.IsNullOrEmpty(status.synergy0Effect))
            SynergyRewardDefinitions[0] = Data.SynergyReq0;
        if (!string.IsNullOrEmpty(status.synergy1Effect))
            SynergyRewardDefinitions[1] = Data.SynergyReq1;

        var client = PvEClientManager.Me;
        switch (State)
        {
            case eMissionStageState.Unavailable:
            case eMissionStageState.Rewarded:
            case eMissionStageState.Finalized:
                RefreshFromServer(client);
                break;
            case eMissionStageState.Available:
                RefreshFromServer(client);
                // This has to follow the slot loop above, which may just have filled the slots
                // from the same status. Only the cards are removed.
                ClearSlots();
                break;
        }
        CheckForStageCompletion();
    }

    /// <summary>Counts a running stage down on the server's clock.</summary>
    public void HandleMissionStageState()
    {
        if (State != eMissionStageState.InProgress)
            return;
        LocalTimeRemaining = EndTime - PvEClientManager.Now;
        CheckForStageCompletion();
    }

    /// <summary>A running stage whose time is up is finished here, and the mission client is told.</summary>
    public void CheckForStageCompletion()
    {
        if (State != eMissionStageState.InProgress || LocalTimeRemaining > TimeSpan.Zero)
            return;
        // The state changes before the client is told, so a handler that reads the stage sees it
        // finished and a nested check returns early.
        State = eMissionStageState.Finished;
        LocalTimeRemaining = TimeSpan.Zero;
        PvEClientManager.Me?.MissionStageTimerEnded(GenerateKey());
    }

    private static void RefreshFromServer(PvEClientManager? client)
    {
        // Without a ready client the refresh is skipped, not queued.
        if (client is not { IsClientReady: true })
            return;
        client.RefreshInventory();
        client.RefreshProfileCurrencies();
    }
}
