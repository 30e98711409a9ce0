/*
 * Sends debug operations to the mission service and reports the outcome in a single log field.
 * Buttons pass through IfClientReady or IfScreenReady where they need the mission client or an
 * open screen. Send hands an accepted answer to the client before it logs, and a refused one ends
 * in Refused and Warning. Tutorial and result-tap buttons change local state without a request.
 * _SelectedMission is shared with the sub-page, whose choices fill it.
 */
using System.Text;
using CardClient.Engine;
using CardClient.Engine.Rest;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.PvE;
using CardClient.Shell;
using CardClient.Tutorial;

namespace CardClient.Debug;

/// <summary>
/// "PvE Missions": the mission service's debug operations (answered only by a server started with
/// "--debug-routes"), the mission tutorial's flag, the open mission screen's controls and a log of what
/// was done; the sub-page "Missions" activates and completes chosen stages.
/// </summary>
public sealed partial class PvEMissionDebugViewer : DebugViewer<PvEMissionDebugViewer>
{
    public const string PAGE_NAME = "PvE Missions";
    public const string SubPageName = "Missions";
    public const string MissionMenuNotReady = "The Mission Menu has not been initialized";
    public const string ClientNotReady = "The PvEClientManager has not been initialized";
    public const string NotLoggedIn = "You must be logged in to open the Mission Menu";

    public static readonly Color LogColor = new(0.8f, 0.8f, 1f, 1f);
    public static readonly Color WarningColor = new(1f, 0.2f, 0.2f, 1f);

    public DebugMenuPage? _MainPage;
    public DebugMenuPage? _MissionModPage;
    /// <summary>
    /// The key the sub-page's buttons send. Choosing a region edits this object, while choosing a
    /// stage replaces it, so read it anew instead of keeping a reference.
    /// </summary>
    public MissionKey _SelectedMission = new();
    public DebugMenuSelectableList? _RegionList;
    public DebugMenuSelectableList? _MissionsList;
    public DebugMenuButton? _resultEventSequenceButton;
    public DebugMenuTextField? _logTextField;

    public override string PageName => PAGE_NAME;

    protected override bool RemoveWithoutMenu => true;

    public string LogText => _logTextField?.Text ?? string.Empty;

    public Color LogTextColor => _logTextField?.Label?.Color ?? Color.White;

    protected override void BuildPage(DebugMenuPage page)
    {
        // The log field is made near the end of this method, which is why Log and Warning reach it
        // through a null check.
        _MainPage = page;
        page.AddButton("[ Open Mission Menu ]", OpenMissionMenu);
        Spacer(page);
        Header(page, "MISSION STATUS");
        page.AddButton("Reset All Missions", ResetAllMissions);
        page.AddButton("Complete Active Missions", () => IfClientReady(() => Send(new Debug_OperationCompleteAllMissions(), PvEClientManager.MissionServerResponseCaller.Debug_SuccessCompleteMissions, "Completed the active missions.")));
        // There is no response caller here, so the mission client is not told of the answer; Send
        // only logs it.
        page.AddButton("Recalculate Elective Missions", () => IfClientReady(() => Send(new Debug_OperationCalcElectiveMissions(), null, "Recalculated the elective missions.")));
        page.AddButton("Missions", OpenMissionsPage);
        page.AddButton("Toggle Locked Regions", () =>
        {
            PvEClientManager.Debug_ToggleShowLockedRegions();
            // Read back after the toggle, so the log shows the state reached. Without a client the
            // comparison with true gives false.
            Log("Locked regions shown: " + DebugText.Bool(PvEClientManager.Me?._Debug_ShowLockedRegions == true));
        });
        Spacer(page);
        Header(page, "Currency");
        page.AddButton("Add 100 Supply", () => AddCurrency(100, 0, 0));
        page.AddButton("Add 100 Tokens", () => AddCurrency(0, 100, 0));
        page.AddButton("Add 100 Credits", () => AddCurrency(0, 0, 100));
        Spacer(page);
        Header(page, "TUTORIAL");
        page.AddButton("Reset Tutorial", () =>
        {
            TutorialManager.ClearCompletedTutorial(Tutorials.MissionTutorial);
            Log("The mission tutorial's flag is cleared.");
        });
        page.AddButton("Complete Tutorial", () =>
        {
            TutorialManager.SetCompletedTutorial(Tutorials.MissionTutorial);
            Log("The mission tutorial's flag is set.");
        });
        page.AddButton("Log Tutorial Step", () => IfScreenReady(screen => Log(TutorialStepText(TutorialManager.HasCompletedTutorial(Tutorials.MissionTutorial), screen))));

        // The screen's controls and the log stand in a column of their own, so that every button is in sight.
        page.AddNewColumn(0.5f);
        Spacer(page);
        Header(page, "UI");
        page.AddButton("Log Selected Mission Info", () => IfScreenReady(screen => Log(SelectedMissionText(screen.SelectedMissionKey, screen.SelectedMission, PvELinks.Screen?.SelectedMissionStage))));
        // The label is taken from the current static setting, since that may already differ from
        // null when the page is built.
        _resultEventSequenceButton = page.AddButton(ResultTapLabel(MissionResultsTap.SKIP_RESULT_WAIT_FOR_TAP), CycleResultTap);
        page.AddButton("Unblock Menu", () => IfScreenReady(screen =>
        {
            screen.ForceUnblock();
            Log("The mission screen is unblocked.");
        }));
        Spacer(page);
        Header(page, "LOG");
        _logTextField = page.AddTextField(0.3f, string.Empty);
        page.AddButton("Clear log", () => _logTextField?.SetText(string.Empty));
    }

    /// <summary>
    /// The log starts empty at each activation; its colour stays until the next Log or Warning sets
    /// one.
    /// </summary>
    protected override void OnActivate() => _logTextField?.SetText(string.Empty);

    /// <summary>
    /// An empty text field serves as the gap; 0.02 is its height in the column.
    /// </summary>
    private static void Spacer(DebugMenuPage page) => page.AddTextField(0.02f, string.Empty);

    private static void Header(DebugMenuPage page, string text) => page.AddTextField(0.035f, text)?.SetAlignment(TextAnchor.MiddleCenter);

    /// <summary>
    /// Replaces the previous message instead of adding to it. The colour is set every time because
    /// a Warning before it may have left the field red.
    /// </summary>
    public void Log(string text)
    {
        _logTextField?.SetColor(LogColor);
        _logTextField?.SetText(text);
    }

    public void Warning(string text)
    {
        // The text goes in as an argument and not as the format, because a server's refusal may
        // contain braces that would be read as placeholders.
        GameDebug.Warning("{0}", text);
        _logTextField?.SetColor(WarningColor);
        _logTextField?.SetText(text);
    }

    private void OpenMissionMenu()
    {
        // Stops before any change of state when no profile is loaded, leaving the menu open so
        // that the warning can be read.
        if (AccountManager.profile is null)
        {
            Warning(NotLoggedIn);
            return;
        }
        UIStateManager.Instance.SetState(UIState.State.Missions);
        // Hidden after the state change, so the debug menu does not cover the mission screen.
        if (Menu is { } menu)
            menu.ShouldBeVisible = false;
    }

    // The open screen forgets its kept selection (when one is open) and the service resets every mission.
    private void ResetAllMissions() => IfClientReady(() =>
    {
        // Done before the request, so the screen does not keep a selection from before the reset.
        // Unlike IfScreenReady this does not ask for IsReady, and without a screen the reset is
        // sent all the same.
        if (PvELinks.Screen is IMissionScreenControls screen)
            screen.ResetSavedMenuState();
        Send(new Debug_OperationResetAllMissions(), PvEClientManager.MissionServerResponseCaller.Debug_SuccessResetMissions, "Every mission is reset.");
    });

    /// <summary>
    /// Each button fills one of the three amounts and leaves the others 0. It bypasses Send because
    /// the answer concerns the player's profile: the account manager is notified in place of the
    /// mission client.
    /// </summary>
    private void AddCurrency(int supply, int tokens, int credits) =>
        PvEServerManager.Send(new Debug_OperationAddCurrency { Supply = supply, Tokens = tokens, Credits = credits },
            (_, _) =>
            {
                AccountManager.OnPlayerProfileChanged();
                Log($"Added {supply} supply, {tokens} tokens, {credits} credits.");
            },
            Refused);

    /// <summary>A debug operation of the mission service; its answer goes to the mission client as the client's own would.</summary>
    private void Send<T>(T operation, PvEClientManager.MissionServerResponseCaller? caller, string done) where T : BaseOperation =>
        PvEServerManager.Send(operation, (op, response) =>
        {
            // The client is looked up when the answer arrives, not when the request is sent, so
            // one that has gone by then is skipped. It handles the answer before the log reports
            // success.
            if (caller is { } c && PvEClientManager.Me is { } client)
                client.HandleMissionServerResponse(c, op, response, client.MissionCancelledUICb);
            Log(done);
        }, Refused);

    /// <summary>
    /// Shared by all requests of this viewer. The warning starts with the operation's type name, as
    /// in "Debug_OperationAddCurrency: ...", followed by the status and the response's error, or
    /// its text when there is no error.
    /// </summary>
    private void Refused(RestOperation operation, RestResponse response) =>
        Warning(operation.GetType().Name + ": " + DebugRoutes.RefusalLine(response.StatusCode, response.Error ?? response.Text));

    /// <summary>
    /// Readiness is tested at the press, not when the page is built, so a button begins to work as
    /// soon as the client is ready.
    /// </summary>
    private void IfClientReady(Action action)
    {
        if (PvEClientManager.IsReady)
            action();
        else
            Warning(ClientNotReady);
    }

    private void IfScreenReady(Action<IMissionScreenControls> action)
    {
        // The screen must exist, offer these controls and be ready; failing any of the three gives
        // the same warning, and the action does not run.
        if (PvELinks.Screen is IMissionScreenControls { IsReady: true } screen)
            action(screen);
        else
            Warning(MissionMenuNotReady);
    }

    private void CycleResultTap()
    {
        // Three states in a ring: null, true, false and back to null, so the label goes "None",
        // "Skip current", "Stop on next", "None". The setting is static and therefore outlives
        // this page.
        MissionResultsTap.SKIP_RESULT_WAIT_FOR_TAP = MissionResultsTap.SKIP_RESULT_WAIT_FOR_TAP switch
        {
            null => true,
            true => false,
            false => null,
        };
        _resultEventSequenceButton?.SetLabel(ResultTapLabel(MissionResultsTap.SKIP_RESULT_WAIT_FOR_TAP));
    }

    /// <summary>
    /// The switch binds tighter than the plus, so it is skip that is switched and the prefix is put
    /// before the result.
    /// </summary>
    public static string ResultTapLabel(bool? skip) => "Result Tap: " + skip switch
    {
        true => "Skip current",
        false => "Stop on next",
        null => "None",
    };

    /// <summary>
    /// Completion is tested first and hides the screen's step. Otherwise a step of -1 means that
    /// the tutorial is not running, and any other value is reported with its name.
    /// </summary>
    public static string TutorialStepText(bool completed, IMissionScreenControls screen)
    {
        var text = new StringBuilder("[TUTORIAL]\n");
        if (completed)
            text.Append("< completed >\n");
        else if (screen.TutorialStep == -1)
            text.Append("< inactive >\n");
        else
            text.Append("< active >\n").Append("Step: ").Append(screen.TutorialStepName).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// The key is written even when nothing is selected. Without a mission the text ends at "&lt;
    /// none &gt;", and the state line appears only when a stage is given too.
    /// </summary>
    public static string SelectedMissionText(MissionKey key, Mission? mission, MissionStage? stage)
    {
        var text = new StringBuilder("[MISSION KEY]\n");
        text.Append("Region: ").Append(key.Region).Append('\n');
        text.Append("Faction: ").Append(key.MyFaction).Append('\n');
        text.Append("Mission ID: ").Append(key.MissionID).Append('\n');
        text.Append("Stage index: ").Append(key.MissionStageIndex).Append('\n');
        text.Append("Stage ID: ").Append(key.MissionStageID).Append('\n');
        text.Append("\n[MISSION]\n");
        if (mission is null)
            return text.Append("< none >\n").ToString();
        text.Append("Active mission ID: ").Append(mission.ActiveMissionNameID).Append('\n');
        text.Append("Story: ").Append(DebugText.Bool(mission.IsProgression)).Append('\n');
        text.Append("Chain: ").Append(DebugText.Bool(mission.IsChain)).Append('\n');
        text.Append("Elective: ").Append(DebugText.Bool(mission.IsElective)).Append('\n');
        if (stage is not null)
            text.Append("State: ").Append(stage.State).Append('\n');
        return text.ToString();
    }
}
