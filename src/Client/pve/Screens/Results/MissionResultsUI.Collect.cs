/*
 * Turns the tap on Accept into one collect request and applies its reply to the menu.
 * OnCompleteResults takes the key, the outcome and the next region as locals, because the reply
 * may come after the view has closed and cleared its result. OnCollected therefore works from
 * those values and looks up the menu and the client anew.
 */
using CardClient.Shell;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.PvE;

// Accept: the collect request; its success moves the selection on (the stage's next region, or the next
// valid one when this one went), clears the stage's notice and opens the list; a failure is told.
public sealed partial class MissionResultsUI
{
    private readonly LoadingHold _loading = new();

    public void ReleaseLoading() => _loading.Hide();

    public void OnCompleteResults()
    {
        // Idle is also the state during each animation wait, so Accept must be showing too; a
        // screen without an AcceptRoot counts as showing it.
        if (Menu is not { } menu || PvEClientManager.Me is not { } client || _currentState != MenuState.Idle || !(AcceptRoot?.ActiveSelf ?? true))
            return;
        MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
        if (menu.CompleteTutorialStep(Step.MissionResults_Accept))
            TutorialOverlay?.SetActive(false);
        var key = new MissionKey(menu.SelectedMissionKey);
        var success = _resultInfo.MissionSuccess;
        // NumRegions stands for no next region, and OnCollected tests for it.
        var nextRegion = menu.SelectedMissionStage?.Data.NextRegion ?? eRegion.NumRegions;
        _loading.Show();
        client.RequestCompleteMission(key, group => OnCollected(key, success, nextRegion, group));
    }

    private void OnCollected(MissionKey key, bool success, eRegion nextRegion, MissionResponseGroup group)
    {
        _loading.Hide();
        foreach (var response in group.Responses)
        {
            // A null response, another mission's response or a closed screen is passed over.
            if (response?.Key != key || MissionMenu.Me is not { } menu || PvEClientManager.Me is not { } client)
                continue;
            if (!response.Success)
            {
                GameDebug.Warning("Could not reward mission");
                MissionMenu.ShowRequestFailure("Error_CollectMission");
                continue;
            }
            if (success && nextRegion < eRegion.NumRegions && client.RegionIsValid(nextRegion))
                menu.SetSelectedRegion(nextRegion);
            else if (!client.RegionIsValid(menu.SelectedMissionKey.Region) && MenuSelection.NextValidRegion(client, menu.SelectedMissionKey.Region) is { } valid)
                menu.SetSelectedRegion(valid);
            client.ClearMissionCompleteMessage(key);
            menu.SwitchToView(ViewState.Select);
        }
    }
}
