using CardClient.Engine;
using CardClient.Rules;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.PvE;

// The selection: the region and faction (kept in the store between runs) and the mission and stage the
// views show (not kept).
public sealed partial class MissionMenu
{
    private Faction _lastFaction = Faction.Harrowan;

    /// <summary>The region, faction, mission and stage that the views show.</summary>
    public MissionKey SelectedMissionKey { get; private set; } = new();

    public Faction LastFaction => _lastFaction;

    public Mission? SelectedMission => PvEClientManager.Me?.GetMission(SelectedMissionKey);

    public MissionStage? SelectedMissionStage => SelectedMission?.GetMissionStage(SelectedMissionKey.MissionStageIndex);

    private static Engine.Storage.KeyValueStore Store => EngineRuntime.Current.Store;

    public void SetSelectedRegion(eRegion region)
    {
        SelectedMissionKey.Region = region;
        SaveMenuState();
    }

    public void SetSelectedFaction(Faction faction)
    {
        if (faction != Faction.Neutral)
            _lastFaction = faction;
        else if (SelectedMissionKey.MyFaction != Faction.Neutral && SelectedMissionKey.MyFaction != Faction.NumFactions)
            _lastFaction = SelectedMissionKey.MyFaction;
        SelectedMissionKey.MyFaction = faction;
        SaveMenuState();
    }

    public void SetNeutral(bool isNeutral) => SetSelectedFaction(isNeutral ? Faction.Neutral : _lastFaction);

    public void SaveMenuState()
    {
        Store.SetInt(STORED_REGION, (int)SelectedMissionKey.Region);
        Store.SetInt(STORED_FACTION, (int)SelectedMissionKey.MyFaction);
    }

    public static void ResetSavedMenuState()
    {
        Store.SetInt(STORED_REGION, (int)eRegion.Velmora);
        Store.SetInt(STORED_FACTION, (int)Faction.Harrowan);
    }

    public void ClearSelectedKey() => SelectedMissionKey.Clear();

    public void ClearSelectedMission()
    {
        SelectedMissionKey.MissionID = -1;
        SelectedMissionKey.MissionStageID = string.Empty;
        SelectedMissionKey.MissionStageIndex = -1;
    }

    /// <summary>A stage not started keeps no card chosen for it once the brief is left.</summary>
    public void ClearUnusedSlots()
    {
        if (SelectedMissionStage is { State: eMissionStageState.Available } && PvEClientManager.Me is { } client)
            client.UnslotMissionStage(SelectedMissionKey);
    }

    /// <summary>The view to open: a notice's redirection (taken once), else the list of the region and faction saved last.</summary>
    public ViewState LoadMenuState()
    {
        var client = PvEClientManager.Me;
        MissionRedirection? redirection = null;
        if (client is { HasRedirection: true })
        {
            redirection = new MissionRedirection(client.Redirection);
            PvEClientManager.ClearMissionRedirection();
        }
        var view = client is null
            ? ViewState.Select
            : MenuSelection.Restore(client, redirection, Store.GetInt(STORED_REGION), Store.GetInt(STORED_FACTION), SelectedMissionKey);
        SaveMenuState();
        SetSelectedFaction(SelectedMissionKey.MyFaction);
        return view;
    }
}
