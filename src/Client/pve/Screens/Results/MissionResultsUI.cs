/*
 * Holds the results view's scene references, its state and its life cycle. OpenTransition points
 * the menu's key at the mission's active stage and calls StartResultSequence, which clears the
 * display and sets the first state; Tick then plays the steps, reading the ResultInfo gathered at
 * the start. ResetDisplay runs both before a run and when the view is deactivated, so no run
 * inherits nodes, pieces or waits from another. The reward cards are paged here by ShowRewardCard,
 * apart from the state machine.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Animation;
using CardClient.Engine.UI;
using CardClient.Rules;
using CardClient.Shell;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.PvE;

/// <summary>
/// A finished stage's outcome played as a timed sequence (outcome, stars, currencies, synergies, each
/// slotted card's result, the casualties, the drop pod with the card rewards), then Accept, which asks the
/// server to hand the rewards out and goes back to the list (partial: <c>.Sequence</c> the steps,
/// <c>.Collect</c> the collect request).
/// </summary>
public sealed partial class MissionResultsUI : BaseMissionUI
{
    /// <summary>
    /// The steps of the sequence. The three WaitForTap states rest until Continue is tapped, and
    /// Idle has two uses: waiting for an animation while time is left, and standing still before
    /// the first run and after the last step.
    /// </summary>
    public enum MenuState
    {
        GatherResultInfo = 0,
        ShowMissionSuccess = 1,
        ShowNextStar = 2,
        TransitionToCurrencyRewards = 3,
        ShowNextCurrencyReward = 4,
        ShowNextCurrencySynergy = 5,
        WaitForTap_Currency = 6,
        TransitionToSlots = 7,
        ShowNextCasualtySynergy = 8,
        ShowNextSlotResult = 9,
        WaitForTap_Slot = 10,
        WaitForTap_Casualties = 11,
        TransitionToDropPod = 12,
        ShowDropPodRewards = 13,
        Idle = 14,
    }

    public const string AUDIO_BUTTON_PRESS = "UI_press";
    public const string AUDIO_SWOOSH = "PVE_Mission_Card_FlyAway";
    public const string AUDIO_SUCCESS = "PVE_Mission_Success_Card_Appears";
    public const string AUDIO_FAILURE = "PVE_Mission_Failure_Card_Appears";
    public const string AUDIO_STAR = "PvE_SlotSuccess";
    public const string AUDIO_CURRENCY = "UI_Currency_Count";
    public const string AUDIO_CASUALTY = "Tile_Death";
    public const string AUDIO_BOOSTER_POD = "PVE_Mission_Award_Appears";

    /// <summary>How long any one step of the sequence may wait for its animation before it goes on.</summary>
    public const float MAX_STEP_WAIT = 3f;

    /// <summary>How long the sequence waits for the server's outcome of a stage whose time ran out here.</summary>
    public const float MAX_OUTCOME_WAIT = 10f;

    /// <summary>How long the drop pod may take to open before its cards show without it.</summary>
    public const float MAX_POD_WAIT = 4f;

    private static readonly RunScoped<bool?> skipResultWaitForTap = new(() => true);

    /// <summary>The developer page's switch; the sequence does not read it.</summary>
    public static bool? SKIP_RESULT_WAIT_FOR_TAP { get => skipResultWaitForTap.Value; set => skipResultWaitForTap.Value = value; }

    public Node? TutorialOverlay;
    public Node? OverlayRoot;
    public Node? ContinueRoot;
    public Node? AcceptRoot;
    public Button? ContinueButton;
    public Button? AcceptButton;
    public Node? MissionSuccessRoot;
    public Node? MissionFailureRoot;
    public Node?[] MissionStars = new Node?[3];
    public float StarFadeTime = 0.5f;
    /// <summary>
    /// Indexed by eCurrencyType, so the order of the views must follow the enum; an empty entry is
    /// passed over.
    /// </summary>
    public CurrencyView?[] CurrencyViews = new CurrencyView?[(int)ResultInfo.eCurrencyType.Count];
    public Node? CurrencyVexar;
    public Node? CurrencyHarrowan;
    public float CurrencyFadeTime = 0.5f;
    public Template? SynergyBlueprint;
    public Node? SynergyAttach;
    public Vector3 SynergyEnterPosition;
    public Vector3 SynergyCenterPosition;
    public Vector3 SynergyExitPosition;
    /// <summary>
    /// The Y distance from one synergy to the next; the negative default sets each later one lower
    /// on the axis.
    /// </summary>
    public float SynergyOffset = -100f;
    public float SynergyMoveTime = 0.5f;

    /// <summary>Where the slot being shown stands; it moves between the three positions.</summary>
    public PieceAnchor? SlotTokenViewAttach;
    public Vector3 SlotEnterPosition;
    public Vector3 SlotCenterPosition;
    public Vector3 SlotExitPosition;
    public float SlotMoveTime = 0.5f;
    public Template? SlotSuccessIndicatorBlueprint;
    public Node? SlotSuccessIndicatorAttach;
    public Template? SlotCardIndicatorBlueprint;
    public Node? SlotCardIndicatorAttach;
    public Node? CasualtyBarRoot;
    public Vector3 CasualtyBarEnterPosition;
    public Vector3 CasualtyBarCenterPosition;
    public Vector3 CasualtyBarExitPosition;
    public Node? CasualtyTokenViewAttach;
    public float CasualtyTokenViewOffset = 100f;
    public Vector3 CasualtyAttachCenterPosition;
    public Vector3 CasualtyAttachExitPosition;
    public float CasualtyMoveTime = 0.5f;
    public Node? BoosterPodInfoRoot;

    /// <summary>The card rewards, one shown at a time, paged with the two buttons.</summary>
    public PvEUIItem? RewardCard;
    public Label? CarouselPositionLabel;
    public Button? PrevButton;
    public Button? NextButton;
    public Template? BoosterPodBlueprint;
    public Node? BoosterPodPosition;

    private MenuState _currentState = MenuState.Idle;
    private ResultInfo _resultInfo = new();
    /// <summary>
    /// Kept from run to run and only switched off by ResetDisplay, whereas the casualty anchors are
    /// destroyed and made again.
    /// </summary>
    private readonly List<SynergyRewardItem> _synergyItems = new();
    private readonly List<PieceAnchor> _casualtyTokenViews = new();
    private AnimController? _boosterPod;
    private int _rewardIndex;

    public MenuState CurrentState => _currentState;

    public ResultInfo Result => _resultInfo;

    public int RewardIndex => _rewardIndex;

    public IReadOnlyList<PieceAnchor> Casualties => _casualtyTokenViews;

    /// <summary>
    /// Gives null once the pod is destroyed, so callers do not get a dead controller.
    /// </summary>
    public AnimController? BoosterPod => _boosterPod.Alive() ? _boosterPod : null;

    protected override void OnCreate()
    {
        TutorialOverlay?.SetActive(false);
        // The handlers read _rewardIndex at the time of the click, and ShowRewardCard keeps the
        // result within the list.
        NextButton?.OnClick.AddListener(() => ShowRewardCard(_rewardIndex + 1));
        PrevButton?.OnClick.AddListener(() => ShowRewardCard(_rewardIndex - 1));
        ContinueButton?.OnClick.AddListener(OnContinueResults);
        AcceptButton?.OnClick.AddListener(OnCompleteResults);
    }

    public override void HideTutorialOverlays() => TutorialOverlay?.SetActive(false);

    protected override void OpenTransition()
    {
        if (Menu is { } menu && menu.SelectedMission is { } mission)
        {
            // The key must name the active stage before the sequence starts: the slotted cards are
            // looked up with it, and Accept builds its request from it. Without an active stage
            // the ID becomes empty.
            menu.SelectedMissionKey.MissionStageIndex = mission.ActiveMissionIndex;
            menu.SelectedMissionKey.MissionStageID = mission.ActiveMissionStage?.Data.MissionNameID ?? string.Empty;
            menu.UpdateMissionDetailsPanel(false);
        }
        ReleaseLoading();
        // The screen's own hold on the loading screen ends here, as this view is now up.
        Menu?.ReleaseEntryLoading();
        StartResultSequence();
        OpenComplete();
    }

    protected override void CloseTransition()
    {
        // Empties the result on closing; a collect request still under way has its own copy of the
        // outcome.
        _resultInfo.Clear();
        CloseComplete();
    }

    protected override void OnDeactivate() => ResetDisplay();

    /// <summary>The shown mission changed on the server: the header shows it again.</summary>
    public void Refresh() => Menu?.UpdateMissionDetailsPanel(false);

    /// <summary>
    /// Starts the show from the beginning and can be called again for a new run. The counters, the
    /// outcome request and the display are all reset before the first state is set.
    /// </summary>
    public void StartResultSequence()
    {
        _resultInfo = new ResultInfo();
        _seqIdx_star = _seqIdx_currencySynergy = _seqIdx_currencyOut = _seqIdx_casualtySynergy = _seqIdx_slot = _seqIdx_casualty = 0;
        _seqIdx_currency = ResultInfo.eCurrencyType.Reputation;
        _outcomeAsked = false;
        ResetDisplay();
        // Must follow ResetDisplay, which hides this root along with the rest.
        OverlayRoot?.SetActive(true);
        _currentState = MenuState.GatherResultInfo;
    }

    public void GatherResultInfo()
    {
        // Without a selected stage the empty result stays, and the steps find no lists to show.
        if (Menu?.SelectedMissionStage is { } stage)
            _resultInfo = ResultInfo.Gather(stage);
    }

    /// <summary>
    /// Puts away whatever a run may have left at any step, so each part is checked for being there
    /// at all.
    /// </summary>
    private void ResetDisplay()
    {
        OverlayRoot?.SetActive(false);
        ContinueRoot?.SetActive(false);
        AcceptRoot?.SetActive(false);
        MissionSuccessRoot?.SetActive(false);
        MissionFailureRoot?.SetActive(false);
        foreach (var star in MissionStars)
            star?.SetActive(false);
        foreach (var view in CurrencyViews)
        {
            if (!view.Alive())
                continue;
            view.LockUpdates();
            view.Node.SetActive(false);
        }
        // Without a menu the faction is null, which matches neither side and hides both emblems.
        var faction = Menu?.SelectedMissionKey.MyFaction;
        CurrencyVexar?.SetActive(faction == Faction.Vexar);
        CurrencyHarrowan?.SetActive(faction == Faction.Harrowan);
        foreach (var item in _synergyItems)
            item.Node.SetActive(false);
        SlotTokenViewAttach?.Clear();
        ClearCasualties();
        CasualtyBarRoot?.SetActive(false);
        if (_boosterPod.Alive())
            World!.Destroy(_boosterPod.Node);
        _boosterPod = null;
        RewardCard?.HideCard();
        RewardCard?.Node.SetActive(false);
        BoosterPodInfoRoot?.SetActive(false);
        UIEventIndicatorManager.ClearAll();
        // Drops a wait still running: its callback finds no time left and cannot move the state
        // after the view has gone.
        _waitLeft = 0f;
    }

    private void ClearCasualties()
    {
        foreach (var anchor in _casualtyTokenViews)
        {
            // An anchor already destroyed needs no more than its removal from the list.
            if (!anchor.Alive())
                continue;
            // The piece is let go before its holder is destroyed.
            anchor.Clear();
            World!.Destroy(anchor.Node);
        }
        _casualtyTokenViews.Clear();
    }

    /// <summary>The card reward at the index (bounded to the list) shows, with its place in the list.</summary>
    public void ShowRewardCard(int index)
    {
        var cards = _resultInfo.CardRewards;
        // With no rewards the clamp below would have an upper bound of -1 and throw.
        if (cards.Count == 0 || !RewardCard.Alive())
            return;
        _rewardIndex = Math.Clamp(index, 0, cards.Count - 1);
        RewardCard.Node.SetActive(true);
        RewardCard.ShowCard(cards[_rewardIndex]);
        // The place is counted from 1 for the player: index 1 among three cards reads "2 of 3".
        if (CarouselPositionLabel.Alive())
            CarouselPositionLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} of {1}", _rewardIndex + 1, cards.Count);
        // Each button is hidden at its end of the list, so a single card shows neither.
        PrevButton?.Node.SetActive(_rewardIndex > 0);
        NextButton?.Node.SetActive(_rewardIndex < cards.Count - 1);
    }
}
