using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tutorial;

namespace CardClient.Hangar;

/// <summary>
/// The hangar's controller, one per hangar screen: it loads the collection, the unopened booster packs and
/// the dropships once per visit, switches the hangar's modes and their buttons, keeps the booster badge
/// and the currency bar, and is the one sender of the hangar's game-server requests (partial:
/// <c>.Loading</c> the start-up load, <c>.Requests</c> the request operations, <c>.Dropships</c> the
/// dropship list and the active dropship, <c>.Errors</c> the failures).
/// </summary>
public sealed partial class HangarMain : SingletonComponent<HangarMain>
{
    public enum Mode : byte
    {
        Undefined = 0,
        Initializing = 1,
        CollectionView = 2,
        DetailsView = 3,
        DropshipEdit = 4,
    }

    public delegate void HandleBoosterPackContent(BoosterPack pack);
    public delegate void CardPromotionHandler(Card card);
    public delegate bool AllowBackButtonPress(Mode mode);
    public delegate void OnEvent();

    /// <summary>How long each start-up fetch waits for its reply, in unscaled seconds.</summary>
    public const float TIMEOUT = 14f;

    public Node? Cameras;
    public Button? BackButton;
    public Button? FilterButton;
    public Button? DropshipsButton;
    public Button? BoosterPacksButton;
    public Node? Loader;
    public Image? CurrenciesBack;
    public Node? Currencies;
    public Image? BoostersBadgeBack;
    public Label? BoostersBadgeCount;
    public HangarCollectionView? CollectionView;

    /// <summary>The card detail view (shown in <see cref="Mode.DetailsView"/>).</summary>
    public HangarView? DetailsView;

    /// <summary>The dropship editor (shown in <see cref="Mode.DropshipEdit"/>).</summary>
    public HangarView? DropshipEdit;

    public OverlayUI? ForegroundOverlay;
    public HangarFiltersPopup? FiltersPopup;
    public HangarPopup? DropshipsPopup;
    public HangarConfirmationPopup? FactionPopup;
    public HangarConfirmationPopup? ResetPopup;
    public HangarBoosterPopup? OpenBoosterPopup;
    public HangarErrorPopup? ErrorPopup;

    /// <summary>The hangar's guide overlay.</summary>
    public HangarTutorialBlocker? TutorialBlocker;

    /// <summary>Asked by the back button with the current mode; false keeps the hangar where it is.</summary>
    public AllowBackButtonPress? BeforeModeChangesBack;

    /// <summary>Raised after every handled request failure.</summary>
    public event OnEvent? OnError;

    private readonly HangarCards _collection = new();
    private readonly List<int> _boosterPacks = new();
    private Ruleset? _ruleset;
    private ServerInterface? _server;
    private InventoryList? _response;
    private BoosterPack? _boosterPackContents;
    private List<DropshipInfo>? _dropships;
    private CurrencyView[] _currencies = Array.Empty<CurrencyView>();
    private Mode _currentMode = Mode.Undefined;
    private Mode _oldMode = Mode.Undefined;

    public HangarCards Collection => _collection;
    public IReadOnlyList<int> BoosterPacks => _boosterPacks;
    public Mode CurrentMode => _currentMode;
    public Mode OldMode => _oldMode;
    public Ruleset? Ruleset => _ruleset;
    public BoosterPack? LastBoosterPack => _boosterPackContents;
    public InventoryList? LastInventory => _response;
    public IReadOnlyList<CurrencyView> CurrencyViews => _currencies;

    /// <summary>The start-up load has ended and the collection view is built.</summary>
    public bool IsReady { get; private set; }

    public int GetXPBoostCount() => _collection.GetXPBoostCount();

    protected override void OnBegin()
    {
        _server = ServerInterfaceSource.Get();
        _ruleset = GameShell.GetCurrentRuleset();
        BackButton?.OnClick.AddListener(BackButtonClicked);
        if (FiltersPopup is { } filters)
            FilterButton?.OnClick.AddListener(filters.Show);
        DropshipsButton?.OnClick.AddListener(OpenDropShipPopup);
        BoosterPacksButton?.OnClick.AddListener(BoosterButtonClicked);
        // The guide's copy of the boosters button stands for the button while the guide covers the hangar.
        TutorialBlocker?.BoosterPackButton?.GetComponent<Button>()?.OnClick.AddListener(BoosterButtonClicked);
        StartRoutine(LoadCollectionData());
        SwitchMode(Mode.Initializing);
        _currencies = Currencies is { } bar ? bar.GetComponentsInChildren<CurrencyView>(includeInactive: true).ToArray() : Array.Empty<CurrencyView>();
        Cameras?.SetActive(false);
    }

    protected override void OnRemove() => UIServices.DestroyAllTokens?.Invoke();

    /// <summary>Hides the view of the mode left, sets the buttons of the new one and shows its view.</summary>
    public void SwitchMode(Mode mode)
    {
        if (mode == _currentMode)
            return;
        _oldMode = _currentMode;
        ViewOf(_currentMode)?.Hide();
        _currentMode = mode;
        var (back, filter, menus) = mode switch
        {
            Mode.CollectionView => (true, true, true),
            Mode.DetailsView => (true, false, false),
            Mode.DropshipEdit => (true, true, false),
            _ => (false, false, false),
        };
        var currencies = ShowsCurrencyBar(mode);
        Show(BackButton, back);
        Show(FilterButton, filter);
        Show(DropshipsButton, menus);
        Show(BoosterPacksButton, menus);
        ShowCurrencyBar(currencies);
        if (mode == Mode.Initializing)
            HideEveryPopup();
        ViewOf(mode)?.Show();
    }

    /// <summary>The modes whose screen shows the currency bar.</summary>
    public static bool ShowsCurrencyBar(Mode mode) => mode is Mode.CollectionView or Mode.DetailsView;

    private HangarView? ViewOf(Mode mode) => mode switch
    {
        Mode.CollectionView => CollectionView,
        Mode.DetailsView => DetailsView,
        Mode.DropshipEdit => DropshipEdit,
        _ => null,
    };

    private void HideEveryPopup()
    {
        foreach (var popup in new HangarPopup?[] { FiltersPopup, DropshipsPopup, FactionPopup, ResetPopup, OpenBoosterPopup, ErrorPopup })
        {
            if (popup.Alive())
                popup.Node.SetActive(false);
        }
        if (ForegroundOverlay.Alive())
            ForegroundOverlay.Node.SetActive(false);
    }

    private static void Show(Component? control, bool shown)
    {
        if (control.Alive())
            control.Node.SetActive(shown);
    }

    public void BackButtonClicked()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_BACK);
        if (BeforeModeChangesBack is { } veto && !veto(_currentMode))
            return;
        if (_currentMode == Mode.CollectionView)
            UIStateManager.Instance.SetState(UIState.State.Main);
        else if (_currentMode is Mode.DetailsView or Mode.DropshipEdit)
            SwitchMode(Mode.CollectionView);
    }

    public void BoosterButtonClicked()
    {
        TutorialManager.SetCompletedTutorial(Tutorials.HangarTutorial);
        TutorialBlocker?.Hide();
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        OpenBoosterPopup?.Show(_boosterPacks.Count);
    }

    public void OpenDropShipPopup()
    {
        DropshipsPopup?.Show();
        if (TutorialManager.HasCompletedTutorial(Tutorials.ActiveDropship))
            return;
        TutorialManager.SetCompletedTutorial(Tutorials.ActiveDropship);
        TutorialBlocker?.PlayActiveDropship();
    }

    /// <summary>The badge shows the number of unopened packs, hidden at none.</summary>
    public void UpdateBoosterPacksBadge()
    {
        var count = _boosterPacks.Count;
        if (BoostersBadgeCount.Alive())
            BoostersBadgeCount.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show(BoostersBadgeBack, count > 0);
        Show(BoostersBadgeCount, count > 0);
        if (TutorialManager.HasCompletedTutorial(Tutorials.HangarTutorial) || !TutorialBlocker.Alive())
            return;
        // With no pack to open the guide would hold the whole hangar behind a button that opens nothing.
        if (count > 0)
            TutorialBlocker.ShowBoosterPackButton(count);
        else
            TutorialBlocker.Hide();
    }

    /// <summary>The cameras come on and the screen state hears that the hangar is ready.</summary>
    public void HangarReady()
    {
        IsReady = true;
        Cameras?.SetActive(true);
        UIStateManager.Instance.Notify(UIState.State.Hangar, UIState.Event.Ready);
    }

    public void ShowCurrencyBar(bool shown)
    {
        Show(CurrenciesBack, shown);
        if (Currencies.Alive())
            Currencies.SetActive(shown);
    }

    public void LockCurrencies()
    {
        foreach (var view in _currencies)
            view.LockUpdates();
    }

    /// <summary>Every counter of the bar resumes and counts to the profile's amount over the time.</summary>
    public void UnlockCurrencies(float countUpSeconds)
    {
        foreach (var view in _currencies)
            view.UnlockUpdates(countUpSeconds);
    }

    public void UnlockCurrency(CurrencyType type, float countUpSeconds)
    {
        foreach (var view in _currencies)
        {
            if (view.m_Currency == type)
                view.UnlockUpdates(countUpSeconds);
        }
    }
}
