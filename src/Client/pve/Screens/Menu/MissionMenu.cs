using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Input;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tutorial;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.PvE;

/// <summary>
/// The mission screen: it waits for its bundle and the mission client, then shows one of its three views
/// (the list, a stage's brief, a finished stage's results) with its overlays and the mission tutorial.
/// Every wait ends within a bound in the fatal popup, whose OK returns to the main screen (partial:
/// <c>.Views</c> switching and Back, <c>.Selection</c> the region and faction, <c>.Tutorial</c>,
/// <c>.Fade</c>, <c>.Pieces</c> the card pieces).
/// </summary>
public sealed partial class MissionMenu : BaseUI
{
    public enum MenuState : byte
    {
        InitMissionData = 0,
        WaitForLoad = 1,
        LoadPvEBundle = 2,
        WaitForClientManagerReady = 3,
        InitTutorial = 4,
        InitMenu = 5,
        Idle = 6,
        Shutdown = 7,
    }

    public const string AUDIO_BUTTON_BACK = "UI_back";
    public const string AUDIO_BUTTON_PRESS = "UI_press";
    public const string AUDIO_BUTTON_INVALID = "UI_invalid";
    public const float MAX_WAIT_FOR_LOAD = 6.0f;
    public const float MAX_WAIT_FOR_CLIENT = 30.0f;
    public const string STORED_REGION = "MISSION_MENU_REGION";
    public const string STORED_FACTION = "MISSION_MENU_FACTION";

    private static readonly RunScoped<MissionMenu?> me = new(() => null);

    public InputController? MyInputController;
    public Camera? MyCamera;
    public CurrencyView? CreditsCurrencyView;
    public CurrencyView? TokenCurrencyView;
    public CurrencyView? SupplyCurrencyView;
    public MissionCardSlotttingView? CardSlottingView;
    public MissionSelectUI? MissionSelect;
    public MissionBriefUI? MissionBrief;
    public MissionResultsUI? MissionResults;
    public MissionStageDetailsPanel? StageDetailsPanel;
    public Button? BackButton;
    public RewardsScrollWindow? MagnifiedRewardsWindow;

    /// <summary>The views' opacity is the screen's fade (the card pieces draw beneath every canvas, so no image may cover them).</summary>
    public CanvasGroup? ScreenImage;
    public Node? InputBlocker;
    public Button? TutorialBlocker;
    public Node? TutorialRoot;
    public TalkBubbleComponent? TutorialTalkBubble;

    private MenuState _currentState = MenuState.InitMissionData;
    private float _timeInState;
    private bool _bundleTaken;
    private bool _ended;
    private int _fatalPopup = -1;

    // The screen's own share of the loading screen, from its first frame until a view is up.
    private readonly LoadingHold _entryLoading = new();

    /// <summary>The screen shown now; none before its first frame and after its removal.</summary>
    public static MissionMenu? Me => me.Value.Alive() ? me.Value : null;

    public MenuState CurrentState => _currentState;

    public float TimeInState => _timeInState;

    public bool IsReady => _currentState == MenuState.Idle;

    public bool HasEnded => _ended;

    protected override void OnBegin()
    {
        base.OnBegin();
        me.Value = this;
        _entryLoading.Show();
        HideTutorial();
        HideAllViews();
        BlockInput(true);
        SetFadeAtOnce(0f);
        AccountManager.OnAccountUpdate.Subscribe(OnAccountUpdateCb);
        if (BackButton.Alive())
            BackButton.OnClick.AddListener(OnBack);
        if (TutorialBlocker.Alive())
            TutorialBlocker.OnClick.AddListener(OnTutorialTap);
        Enter(MenuState.InitMissionData);
    }

    protected override void OnRemove()
    {
        AccountManager.OnAccountUpdate.Unsubscribe(OnAccountUpdateCb);
        DestroyCardHolder();
        ReleaseLoading();
        if (ReferenceEquals(me.Value, this))
            me.Value = null;
        base.OnRemove();
    }

    protected override void Tick()
    {
        StepState();
        StepFade();
        StepTutorialClock();
    }

    private void Enter(MenuState state)
    {
        _currentState = state;
        _timeInState = 0f;
    }

    private void StepState()
    {
        _timeInState += World!.Runtime.Clock.UnscaledDeltaTime;
        switch (_currentState)
        {
            case MenuState.InitMissionData:
                PvEClientManager.OnEnterMissions();
                Enter(MenuState.LoadPvEBundle);
                break;
            case MenuState.LoadPvEBundle:
                Enter(MenuState.WaitForLoad);
                _bundleTaken = true;
                AssetManager.Instance.LoadBundle(BundleId.PvEUI, 0, false, PvEBundleLoadedCb);
                break;
            case MenuState.WaitForLoad:
                if (_timeInState > MAX_WAIT_FOR_LOAD)
                {
                    GameDebug.Error("The PvE UI bundle did not load within {0} s", MAX_WAIT_FOR_LOAD);
                    AtomicError();
                }
                break;
            case MenuState.WaitForClientManagerReady:
                if (PvEClientManager.IsReady)
                {
                    var client = PvEClientManager.Me!;
                    client.RegisterMissionUpdatedUICb(MissionUpdatedCallback);
                    ReputationManager.RegisterReputationUpdatedUICb(ReputationUpdatedCallback);
                    Enter(MenuState.InitTutorial);
                }
                else if (_timeInState > MAX_WAIT_FOR_CLIENT)
                {
                    GameDebug.Error("The mission client was not ready within {0} s", MAX_WAIT_FOR_CLIENT);
                    AtomicError();
                }
                break;
            case MenuState.InitTutorial:
                InitTutorial();
                Enter(MenuState.InitMenu);
                break;
            case MenuState.InitMenu:
                InitMenu();
                Enter(MenuState.Idle);
                break;
            case MenuState.Shutdown:
                Shutdown();
                Enter(MenuState.Idle);
                break;
        }
    }

    private void PvEBundleLoadedCb(string? uri, bool success)
    {
        if (_currentState != MenuState.WaitForLoad)
            return;
        if (success)
        {
            Enter(MenuState.WaitForClientManagerReady);
            return;
        }
        GameDebug.Error("The PvE UI bundle failed to load");
        AtomicError();
    }

    private void InitMenu()
    {
        MakeCardHolder();
        _nextView = ViewState.None;
        CurrentView = ViewState.None;
        SwitchToView(LoadMenuState());
        BlockInput(false);
        RefreshCurrencyBar(false);
    }

    /// <summary>The screen goes: its listeners, its pieces and the bundle it took go with it, then its view.</summary>
    private void Shutdown()
    {
        PvEClientManager.Me?.UnregisterMissionUpdatedUICb();
        ReputationManager.UnregisterReputationUpdatedUICb();
        DestroyCardHolder();
        // Only the bundle this screen took is given back; the card pieces' bundle belongs to the pool.
        if (_bundleTaken)
        {
            _bundleTaken = false;
            AssetManager.Instance.UnloadBundle(BundleId.PvEUI);
        }
        SwitchToView(ViewState.None);
    }

    public void CloseMenu() => Enter(MenuState.Shutdown);

    /// <summary>The fatal popup; its OK closes the screen. A second failure while it is up adds no other.</summary>
    public void AtomicError()
    {
        Enter(MenuState.Idle);
        if (PopUpManager.IsPopupRequestAlive(_fatalPopup))
            return;
        _fatalPopup = PopUpManager.ShowOk(Loc.PvEUI("Error_Atomic_Title"), Loc.PvEUI("Error_Atomic_Body"), CloseMenu);
    }

    /// <summary>A refused request told to the player: a popup that leaves the screen as it is.</summary>
    public static void ShowRequestFailure(string bodyKey) =>
        PopUpManager.ShowOk(Loc.PvEUI("Error_Request_Title"), Loc.PvEUI(bodyKey), null);

    /// <summary>The player's amounts changed: the brief checks its start button again.</summary>
    public void RefreshCurrencyBar(bool animate)
    {
        if (CurrentView == ViewState.Brief && MissionBrief.Alive())
            MissionBrief.UpdateStartLockState();
    }

    private void OnAccountUpdateCb() => RefreshCurrencyBar(true);

    private void ReputationUpdatedCallback()
    {
        if (MissionSelect.Alive())
            MissionSelect.RefreshReputation();
    }

    public void BlockInput(bool doBlock)
    {
        if (InputBlocker.Alive())
            InputBlocker.SetActive(doBlock);
    }

    /// <summary>The developer's way out: the loading screen, the blocker and the fade all off at once.</summary>
    public void ForceUnblock()
    {
        UIStateManager.Instance.LoadingScreen?.SetActive(false);
        BlockInput(false);
        SetFadeAtOnce(0f);
    }

    public static void PlaySound(string name) => AudioManager.PlaySound(name);

    /// <summary>The screen's own hold on the loading screen goes; a view is up.</summary>
    public void ReleaseEntryLoading() => _entryLoading.Hide();

    private void ReleaseLoading()
    {
        _entryLoading.Hide();
        MissionSelect?.ReleaseLoading();
        MissionBrief?.ReleaseLoading();
        MissionResults?.ReleaseLoading();
    }
}
