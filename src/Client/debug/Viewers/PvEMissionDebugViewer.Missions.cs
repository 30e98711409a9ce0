/*
 * Lets a tester pick a mission stage in two steps and send it to the mission service. Choosing a
 * region item fills _SelectedMission with region and faction and loads the stage names of the
 * matching missions; choosing a stage replaces that key with the one read from its name. Activate
 * and Complete then pass the key to Send. The stage list needs a mission client whose regions are
 * initialized.
 */
using CardClient.PvE;
using CardClient.Rules;

namespace CardClient.Debug;

// The sub-page "Missions": a region and faction, one of their stages, then activate or complete it.
public sealed partial class PvEMissionDebugViewer
{
    public const int MaxRegionItems = 30;
    public const int MaxStageItems = 100;
    public const string NoMissionData = "Must be in PvE Missions to access Mission data.";

    private void OpenMissionsPage()
    {
        // The sub-page is made at the first press and kept in _MissionModPage, so later presses
        // return to it with its lists as they were.
        if (_MissionModPage is null && Menu is { } menu)
        {
            _MissionModPage = menu.CreateNewPage(SubPageName, addToTOC: false);
            if (_MissionModPage is { } page)
            {
                page.AddNewColumn(0.35f);
                _RegionList = page.AddSelectableList("Regions", RegionItems().ToArray(), OnRegionChosen, 0.85f);
                page.AddNewColumn(0.45f);
                _MissionsList = page.AddSelectableList("Mission Stage", Array.Empty<string>(), OnStageChosen, 0.85f);
                page.AddNewColumn(0.2f);
                // The lambda reads _SelectedMission when pressed, so it sees the key OnStageChosen
                // put there last. The message is also built at that moment and still names the
                // sent stage if the selection changes before the answer.
                page.AddButton("Activate", () => Send(new Debug_OperationActivateMission(_SelectedMission), PvEClientManager.MissionServerResponseCaller.Debug_SuccessActivateMission, "Activated " + _SelectedMission.MissionStageID));
                page.AddButton("Complete", () => Send(new Debug_OperationCompleteMission(_SelectedMission), PvEClientManager.MissionServerResponseCaller.Debug_SuccessCompleteMission, "Completed " + _SelectedMission.MissionStageID));
            }
        }
        Menu?.GoToPage(_MissionModPage);
    }

    /// <summary>"Region-Faction" for every region and every faction with a text code, regions outermost, at most 30.</summary>
    public static IEnumerable<string> RegionItems() =>
        (from region in Enum.GetValues<eRegion>()
         where region != eRegion.NumRegions
         from faction in Enum.GetValues<Faction>()
         where faction != Faction.NumFactions && Util.TryConvertFactionToStringId(faction, out _)
         select region + "-" + FactionCode(faction)).Take(MaxRegionItems);

    private static string FactionCode(Faction faction) => Util.TryConvertFactionToStringId(faction, out var code) ? code : string.Empty;

    private void OnRegionChosen(string item)
    {
        // Splits at the first dash only, so a faction code with a dash of its own stays whole:
        // "A-b-c" gives "A" and "b-c".
        var parts = item.Split('-', 2);
        // Cleared before parsing, so no mission or stage of the earlier choice remains in the key.
        _SelectedMission.Clear();
        if (parts.Length == 2 && Util.TryParseEnum<eRegion>(parts[0], out var region) && Util.TryConvertToFaction(parts[1], out var faction))
        {
            _SelectedMission.Region = region;
            _SelectedMission.MyFaction = faction;
        }
        if (PvEClientManager.Me is not { AreRegionsInitilized: true } client)
        {
            Warning(NoMissionData);
            return;
        }
        // The key, now holding just region and faction, selects the missions; their stages are
        // joined into one list, cut at 100 names.
        var stages = client.GetMissions(_SelectedMission).SelectMany(m => m.Stages).Select(s => s.Data.MissionNameID).Take(MaxStageItems);
        _MissionsList?.SetItemList(stages);
    }

    private void OnStageChosen(string item) => _SelectedMission = MissionKey.FromStageName(item);
}
