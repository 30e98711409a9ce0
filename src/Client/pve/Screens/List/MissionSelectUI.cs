/*
 * Drives the mission list screen from the menu's selected key, which holds the region and side on
 * show. Opening it restores the carousel and calls GenerateMissionList, which asks the mission
 * client for the active missions; OnActiveMissionsLoadedCb then fits the pool of rows to the
 * answer and fills them. Carousel moves and faction tabs change the selection and run the same
 * path again. ListComplete ends a build, on failure and for a locked region too, by bringing the
 * carousel, region details and tabs back in line with the selection.
 */
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Rules;
using CardClient.Shell;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.PvE;

/// <summary>
/// The mission list: the carousel of regions with their name, reputation and faction tabs, and the rows of
/// the region's active missions of the chosen side, rebuilt from the mission client's data (partial:
/// <c>.Tutorial</c>, its share of the mission tutorial).
/// </summary>
public sealed partial class MissionSelectUI : BaseMissionUI
{
    public const string AUDIO_BUTTON_PRESS = "UI_press";
    public const string AUDIO_BUTTON_INVALID = "UI_invalid";

    public Node? ReputationRoot;
    public Label? ReputationText;
    public Node? ReputationVexar;
    public Node? ReputationHarrowan;
    public ScrollWindow? RegionScrollWindow;
    public Label? RegionNameText;

    /// <summary>One node per region, by its number: the region's page of the carousel.</summary>
    public Node?[] RegionRoots = Array.Empty<Node?>();

    /// <summary>
    /// Indexed by region number like RegionRoots, but it may be shorter; regions past its end
    /// simply show no lock.
    /// </summary>
    public Node?[] RegionLocks = Array.Empty<Node?>();
    public Button? PreviousRegionButton;
    public Button? NextRegionButton;
    public Node? HarrowanRoot;
    public Node? VexarRoot;
    public Node? NeutralRoot;
    public Node? FactionTabRoot;
    public Button? HarrowanButton;
    public Button? VexarButton;
    public Node? LockedListRoot;
    public ScrollRect? ScrollView;
    public Template? StatusBlockBlueprint;

    private readonly List<MissionStatusBlock> _statusBlocks = new();
    private readonly LoadingHold _loading = new();
    /// <summary>
    /// True only while code moves the carousel, so that OnSelectRegion can tell this from a
    /// player's choice.
    /// </summary>
    private bool _settingRegion;

    public IReadOnlyList<MissionStatusBlock> Rows => _statusBlocks;

    protected override void OnCreate()
    {
        RegionScrollWindow?.Init(OnBeginDragRegion, OnSelectRegion, OnSnapRegion);
        HideTutorialOverlays();
        PreviousRegionButton?.OnClick.AddListener(OnPreviousRegion);
        NextRegionButton?.OnClick.AddListener(OnNextRegion);
        HarrowanButton?.OnClick.AddListener(OnFactionHarrowan);
        VexarButton?.OnClick.AddListener(OnFactionVexar);
    }

    private static MissionKey? Key => Menu?.SelectedMissionKey;

    /// <summary>
    /// Lets go of the loading screen from outside, for when ListComplete kept it because another
    /// view was current.
    /// </summary>
    public void ReleaseLoading() => _loading.Hide();

    protected override void OpenTransition()
    {
        _loading.Show();
        // The sibling order is restored before anything looks up a page, since the carousel builds
        // its pages from that order and SetCarouselToSelectedRegion needs their indexes.
        RestoreRegionOrder();
        RefreshRegions();
        RefreshRegionInfo();
        SetCarouselToSelectedRegion();
        GenerateMissionList(true);
        OpenComplete();
    }

    protected override void CloseTransition()
    {
        // Leaving the list during one of these three steps counts as completing the step. The
        // lifted button is then put back in its row, after the step's completion, which may itself
        // lift one.
        if (Menu is { } menu && menu.TutorialStep is Step.MissionSelect_Intro or Step.MissionSelect_NextMission or Step.MissionSelect_Results)
        {
            menu.CompleteTutorialStep();
            HideStatusOverlay();
        }
        UIStateManager.Instance.GC();
        CloseComplete();
    }

    /// <summary>
    /// Rebuilds the rows without raising the loading screen, unlike opening or a change of region
    /// or side.
    /// </summary>
    public void Refresh()
    {
        GenerateMissionList(false);
        RefreshRegions();
    }

    public void RefreshRegions()
    {
        if (PvEClientManager.Me is not { } client)
            return;
        for (var i = RegionRoots.Length - 1; i >= 0; i--)
        {
            var region = (eRegion)i;
            // Regions that are not valid have their page switched off; a valid but unavailable one
            // keeps its page and shows its lock.
            RegionRoots[i]?.SetActive(client.RegionIsValid(region));
            if (i < RegionLocks.Length)
                RegionLocks[i]?.SetActive(!client.RegionIsAvailable(region));
        }
        // Comes after the loop so that the carousel checks the pages as they are now switched.
        RegionScrollWindow?.CheckOverrides();
    }

    /// <summary>
    /// The carousel's pages in region order again: the window draws its selected page on top by moving it
    /// among its siblings, and builds its pages from their order.
    /// </summary>
    private void RestoreRegionOrder()
    {
        // Sending each root to the end in turn leaves them in array order: after roots 0, 1 and 2
        // the siblings read 0, 1, 2. The window is reset only afterwards, to pick that order up.
        foreach (var root in RegionRoots)
            root?.SetAsLastSibling();
        RegionScrollWindow?.Reset();
    }

    public void RefreshRegionInfo()
    {
        if (Key is not { } key || PvEClientManager.Me?.GetRegion(key) is not { } region)
        {
            GameDebug.Warning("Could not find selected region");
        }
        else
        {
            if (RegionNameText.Alive())
                RegionNameText.Text = region.Data.DisplayName;
            // Each arrow disappears at its own end of the carousel; with no carousel set, both
            // stay visible.
            PreviousRegionButton?.Node.SetActive(RegionScrollWindow is null || !RegionScrollWindow.IsAtFirst());
            NextRegionButton?.Node.SetActive(RegionScrollWindow is null || !RegionScrollWindow.IsAtLast());
        }
        RefreshReputation();
    }

    public void RefreshReputation()
    {
        // Reputation belongs to a side, so a neutral selection, the NumFactions value or no key at
        // all hides the whole block.
        if (Key is not { } key || key.MyFaction is Faction.Neutral or Faction.NumFactions)
        {
            ReputationRoot?.SetActive(false);
            return;
        }
        ReputationRoot?.SetActive(true);
        if (ReputationText.Alive())
            ReputationText.Text = ReputationManager.GetRep(key.MyFaction, key.Region).ToString(CultureInfo.InvariantCulture);
        ReputationVexar?.SetActive(key.MyFaction == Faction.Vexar);
        ReputationHarrowan?.SetActive(key.MyFaction == Faction.Harrowan);
    }

    public void RefreshFactionInfo()
    {
        if (Key is not { } key)
            return;
        // A neutral region shows its own root in place of the tabs, and ShowTab then hides both
        // sides' roots and buttons.
        var neutral = key.MyFaction == Faction.Neutral;
        NeutralRoot?.SetActive(neutral);
        FactionTabRoot?.SetActive(!neutral);
        ShowTab(HarrowanRoot, HarrowanButton, key, Faction.Harrowan, neutral);
        ShowTab(VexarRoot, VexarButton, key, Faction.Vexar, neutral);
    }

    private static void ShowTab(Node? root, Button? button, MissionKey key, Faction faction, bool neutral)
    {
        var selected = !neutral && key.MyFaction == faction;
        root?.SetActive(selected);
        if (!button.Alive())
            return;
        // The selected side's button cannot be pressed, so pressing a tab means a change of side.
        button.Interactable = !selected;
        // The button shows only if that side has active missions in the region, so the player is
        // not offered an empty tab.
        button.Node.SetActive(!neutral && PvEClientManager.Me?.RegionHasActiveFactionMissions(key.Region, faction) == true);
    }

    public void OnFactionHarrowan() => ChooseFaction(Faction.Harrowan);

    public void OnFactionVexar() => ChooseFaction(Faction.Vexar);

    private void ChooseFaction(Faction faction)
    {
        MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
        Menu?.SetSelectedFaction(faction);
        GenerateMissionList(true);
    }

    public void OnPreviousRegion() => RegionScrollWindow?.DecrementValue();

    public void OnNextRegion() => RegionScrollWindow?.IncrementValue();

    private eRegion? RegionOf(ScrollWindowView? view)
    {
        if (view is null)
            return null;
        // The page is matched by node identity in RegionRoots, not by its place in the carousel,
        // which can differ from the region number. A node that is not among the roots gives null.
        var index = Array.FindIndex(RegionRoots, r => ReferenceEquals(r, view.Node));
        return index < 0 ? null : (eRegion)index;
    }

    private void SetCarouselToSelectedRegion()
    {
        if (Key is not { } key || RegionScrollWindow is null || (int)key.Region >= RegionRoots.Length || RegionRoots[(int)key.Region] is not { } root)
            return;
        var index = RegionScrollWindow.GetViewIndex(root.GetComponent<RectTransform>());
        if (index < 0)
            return;
        // The flag surrounds the assignment because OnSelectRegion would otherwise answer it like
        // a press, with a sound, a blanked name and hidden reputation.
        _settingRegion = true;
        RegionScrollWindow.Value = index;
        _settingRegion = false;
    }

    /// <summary>
    /// The name and reputation are blanked while the carousel moves, as they belong to the region
    /// being left; OnSnapRegion brings them back.
    /// </summary>
    private void OnBeginDragRegion(ScrollWindowView? view)
    {
        if (RegionNameText.Alive())
            RegionNameText.Text = string.Empty;
        ReputationRoot?.SetActive(false);
    }

    /// <summary>
    /// Runs when another page becomes selected, before the carousel settles. It only sets whether
    /// the side is neutral and blanks the details; the region itself changes in OnSnapRegion, so
    /// pages passed on the way do not each request a list.
    /// </summary>
    private void OnSelectRegion(ScrollWindowView? view)
    {
        if (_settingRegion || RegionOf(view) is not { } region || Menu is not { } menu)
            return;
        MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
        menu.SetNeutral(PvEClientManager.Me?.RegionIsNeutral(region) == true);
        if (RegionNameText.Alive())
            RegionNameText.Text = string.Empty;
        ReputationRoot?.SetActive(false);
    }

    private void OnSnapRegion(ScrollWindowView? view)
    {
        if (RegionOf(view) is not { } region || Menu is not { } menu)
            return;
        // A drag that settles on the same region needs no new list, only the details that the drag
        // blanked.
        if (region == menu.SelectedMissionKey.Region)
        {
            RefreshRegionInfo();
            return;
        }
        menu.SetSelectedRegion(region);
        GenerateMissionList(true);
    }

    /// <summary>Builds the rows of the selected region and side (a side without missions there gives way to the other).</summary>
    public void GenerateMissionList(bool showLoading)
    {
        if (showLoading)
            _loading.Show();
        if (Key is not { } key || PvEClientManager.Me is not { } client)
        {
            // Even with nothing to load the build must finish through ListComplete, or the loading
            // screen raised above would stay.
            ListComplete();
            return;
        }
        if (!client.RegionIsAvailable(key.Region))
        {
            // A locked region shows its panel and makes no request; the rows themselves are left
            // as they were.
            LockedListRoot?.SetActive(true);
            ListComplete();
            return;
        }
        LockedListRoot?.SetActive(false);
        // Runs before the request, so that the list is asked for after the selection has moved to
        // the side that has missions.
        if (!client.RegionHasActiveFactionMissions(key))
            Menu!.SetSelectedFaction(MenuSelection.OtherFaction(key.MyFaction));
        client.GetActiveMissions(new MissionKey(key), OnActiveMissionsLoadedCb);
    }

    public void OnActiveMissionsLoadedCb(MissionResponse response, List<Mission> missions)
    {
        if (!response.Success)
        {
            GameDebug.Warning("Failed to get mission list");
            MissionMenu.ShowRequestFailure("Error_MissionList");
            ListComplete();
            return;
        }
        if (Key is not { } key)
            return;
        // Rows are reused: a button lifted for the tutorial goes home first, and is lifted again below.
        HideStatusOverlay();
        // The sorting works on a copy, so the list handed to the callback keeps its order.
        var ordered = new List<Mission>(missions);
        Util.OrganizeMissions(ref ordered);
        FitRows(ordered.Count);
        for (var i = 0; i < ordered.Count; i++)
        {
            // Each row gets a key of its own, with the selected region and side and that mission's
            // number.
            var rowKey = new MissionKey(key.Region, key.MyFaction, ordered[i].MissionID);
            _statusBlocks[i].SetMission(rowKey);
        }
        // The tutorial is touched only while unfinished and with the list as the current view, as
        // an answer may arrive after the player has moved on.
        var syncing = !MissionMenu.TutorialComplete && Menu?.CurrentView == ViewState.Select;
        if (syncing)
            SyncTutorial(key, ordered);
        ListComplete();
        // The step is synced before ListComplete but shown after it, so a first-row button is
        // lifted only once the list has scrolled to the top and the loading screen is released.
        if (syncing)
            ShowTutorialStep();
    }

    /// <summary>
    /// Brings the pool to the wanted number of rows: from five to three destroys the last two, from
    /// three to five makes two more. Kept rows hold their old mission until SetMission is called on
    /// them.
    /// </summary>
    private void FitRows(int count)
    {
        while (_statusBlocks.Count > count)
        {
            var surplus = _statusBlocks[^1];
            _statusBlocks.RemoveAt(_statusBlocks.Count - 1);
            if (surplus.Alive())
                World!.Destroy(surplus.Node);
        }
        var parent = ScrollView?.Content?.Node ?? Node;
        while (_statusBlocks.Count < count && StatusBlockBlueprint is not null)
        {
            var made = StatusBlockBlueprint.Instantiate(World!, parent);
            made.SetActive(true);
            if (made.GetComponent<MissionStatusBlock>() is not { } row)
            {
                GameDebug.Error("The row template {0} has no MissionStatusBlock", StatusBlockBlueprint.Name);
                World!.Destroy(made);
                return;
            }
            _statusBlocks.Add(row);
        }
    }

    /// <summary>The list is done (or failed): it shows from the top, and on the list the loading screen goes.</summary>
    private void ListComplete()
    {
        ScrollView?.ScrollToTop();
        // The carousel follows the selection, which the list's own fix-ups may have moved.
        SetCarouselToSelectedRegion();
        RefreshRegionInfo();
        RefreshFactionInfo();
        // If another view is current, the loading hold is kept, and ReleaseLoading has to drop it.
        if (Menu is { CurrentView: ViewState.Select } menu)
        {
            _loading.Hide();
            menu.ReleaseEntryLoading();
        }
    }
}
