using CardClient.Engine;
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Tutorial;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient;

/// <summary>
/// The mission screen's sample screens, on the sample account's own campaign (the mission tutorial taken
/// as done): "brief" opens the brief of a stage with one required and two bonus slots and fills the
/// required one with the first card it takes; "results" opens the results of the sample's running first
/// stage once its (shortened) time has passed, and presses Continue until the card rewards show.
/// </summary>
public sealed class MissionScreenSample : Component
{
    public const string BriefScreen = "brief";
    public const string ResultsScreen = "results";

    /// <summary>The local server's stages last this much less for the results sample, so the running one ends at once.</summary>
    public const string ResultsTimeScale = "600";

    /// <summary>The stage of the brief sample: a required slot and two bonus slots.</summary>
    public const string BriefStage = "Velmora-Vexar-3-A";

    /// <summary>The sample account's running stage, whose results the results sample shows.</summary>
    public const string ResultsStage = "Velmora-Harrowan-1-A";

    public string screen = BriefScreen;

    private bool _opened;
    private bool _filled;

    public static bool Handles(string? screen) => screen is BriefScreen or ResultsScreen;

    /// <summary>The local server's switches the sample needs beyond the sample collection.</summary>
    public static IReadOnlyList<string> ServerSwitches(string? screen) =>
        screen == ResultsScreen ? new[] { "--mission-time-scale", ResultsTimeScale } : Array.Empty<string>();

    public static void Show(EngineRuntime runtime, string screen)
    {
        TutorialManager.SetCompletedTutorial(Tutorials.MissionTutorial);
        var node = new Node("MissionScreenSample");
        runtime.World.PersistentScene.AddRoot(node);
        node.AddComponent<MissionScreenSample>().screen = screen;
    }

    protected override void Tick()
    {
        if (MissionMenu.Me is not { IsReady: true } menu || PvEClientManager.Me is not { } client)
            return;
        var key = MissionKey.FromStageName(screen == BriefScreen ? BriefStage : ResultsStage);
        if (!_opened)
        {
            var stage = client.GetMissionStage(key);
            if (menu.CurrentView != ViewState.Select || stage is null)
                return;
            if (screen == ResultsScreen && !stage.IsCompleted)
                return;
            _opened = true;
            menu.SetSelectedRegion(key.Region);
            menu.SetSelectedFaction(key.MyFaction);
            menu.SelectedMissionKey.MissionID = key.MissionID;
            menu.SwitchToView(screen == BriefScreen ? ViewState.Brief : ViewState.Results);
            return;
        }
        if (screen == BriefScreen)
            FillRequiredSlot(menu, client, key);
        else if (menu.MissionResults is { } results && results.ContinueButton is { } next && next.Node.ActiveInHierarchy)
            next.Press();
    }

    private void FillRequiredSlot(MissionMenu menu, PvEClientManager client, MissionKey key)
    {
        if (_filled || menu.CurrentView != ViewState.Brief || menu.MissionBrief is not { } brief || brief.Slots.Count == 0)
            return;
        _filled = true;
        if (client.GetCards(key, 0).FirstOrDefault() is { } card && client.TrySlotCard(key, 0, card))
            brief.ChangeSlotCb(eMissionSlotID.Primary, true);
    }
}
