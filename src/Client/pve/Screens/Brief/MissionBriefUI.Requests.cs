/*
 * Sends the selected stage's start or abort to the mission client and handles the answer in a
 * callback. Both paths make their own key from the menu's selected one before sending, because
 * ShowStage rewrites the menu's key while the player pages, and then pick out the responses that
 * carry it. A successful start leads on to the select view, while a successful abort does nothing
 * here beyond releasing the hold.
 */
using CardClient.Shell;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.PvE;

// The brief's requests: start (a supply sync, then the start with the slotted cards) and abort after the
// player's Yes. Each answer gives back the loading screen it took, and a failure is told to the player.
public sealed partial class MissionBriefUI
{
    private readonly LoadingHold _loading = new();

    public void ReleaseLoading() => _loading.Hide();

    public void OnStartMission()
    {
        if (Menu is not { } menu || PvEClientManager.Me is not { } client)
            return;
        MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
        if (menu.CompleteTutorialStep(Step.MissionBrief_Accept))
            TutorialOverlay_Accept?.SetActive(false);
        var key = new MissionKey(menu.SelectedMissionKey);
        _loading.Show();
        client.RequestStartMission(key, group => OnStartAnswered(key, group));
    }

    private void OnStartAnswered(MissionKey key, MissionResponseGroup group)
    {
        // Released before the responses are read, so the hold goes even when none of them carries
        // the key.
        _loading.Hide();
        foreach (var response in group.Responses)
        {
            if (response?.Key != key)
                continue;
            if (!response.Success)
            {
                GameDebug.Warning("Could not start mission");
                MissionMenu.ShowRequestFailure("Error_StartMission");
            }
            else if (MissionMenu.Me is { } menu)
            {
                menu.SwitchToView(ViewState.Select);
            }
        }
    }

    public void OnAbortMission()
    {
        MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
        // Nothing is sent yet: the request leaves only from AbortConfirmed.
        PopUpManager.ShowYesNo(Loc.PvEUI("Confirmation_AbortMission_Title"), Loc.PvEUI("Confirmation_AbortMission_Body"), AbortConfirmed, null);
    }

    private void AbortConfirmed()
    {
        // Menu, client and key are read at the time of the Yes, not when the question opened,
        // since either object may be gone by then.
        if (Menu is not { } menu || PvEClientManager.Me is not { } client)
            return;
        var key = new MissionKey(menu.SelectedMissionKey);
        _loading.Show();
        client.RequestCancelMission(key, group =>
        {
            foreach (var response in group.Responses)
            {
                if (response?.Key == key && !response.Success)
                {
                    GameDebug.Warning("Could not abort mission");
                    MissionMenu.ShowRequestFailure("Error_AbortMission");
                }
            }
            _loading.Hide();
        });
    }
}
