using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tutorial;

namespace CardClient.Hangar;

/// <summary>
/// The store screen of state <c>Store</c>: the booster-pack offers of the catalogue, which it downloads as
/// it opens (an empty or unreachable catalogue says so), the token and credit counters, and the purchase
/// flow (<c>StoreUI.Flow</c>). Each opening also connects the platform's store again when it has one that
/// has not connected. A new player is guided to a first purchase: the advisor points at the guide's offer
/// and holds the back button until that purchase has gone through.
/// </summary>
public sealed partial class StoreUI : Component
{
    public const string SceneName = "StoreUI";

    public Button? BackButton;

    /// <summary>Covers the screen while a purchase runs, so nothing below it takes the pointer.</summary>
    public Node? BlockerPlane;

    /// <summary>Shown on the blocker while the store has not answered a purchase.</summary>
    public Node? PendingLabel;

    public float MinDimmingSecs = 2f;
    public ScrollRect? Scroller;
    public Node? ConfirmationDialog;
    public Label? ConfirmationPriceLabel;
    public Label? ConfirmationProductLabel;
    public Button? ConfirmButton;
    public Button? CancelButton;
    public Node? PostPurchaseDialog;
    public Label? PostPurchaseHeaderLabel;
    public Label? PostPurchaseMessageLabel;
    public Button? CloseButton;
    public Button? GoToHangarButton;

    /// <summary>The offers shown, by product id, each on the row of the same index.</summary>
    public string[] BoosterPackProductIds = Array.Empty<string>();

    public BuyBoosterPackGroup[] BoosterPackControls = Array.Empty<BuyBoosterPackGroup>();

    /// <summary>Says that the offers are loading, that there are none, or that the store could not be reached.</summary>
    public Label? NoProductsLabel;

    /// <summary>The counters frozen while a purchase runs, which count to the new amounts once the profile has been read again.</summary>
    public CurrencyView[] Currencies = Array.Empty<CurrencyView>();

    public float CountSeconds = 1f;

    /// <summary>The advisor's bubble of the guided first purchase.</summary>
    public TalkBubbleComponent? TalkBubbleObject;

    /// <summary>Moved onto the guide offer's token price while the guide is shown.</summary>
    public Node? PurchaseHighlight;

    /// <summary>The token price of the offer the guide points at.</summary>
    public const int GuideOfferTokens = 25;

    /// <summary>The tokens a player needs for the guide to show.</summary>
    public const int GuideTokens = 10;

    private bool _needsRefresh;
    private bool _catalogueAnswered;
    private bool _catalogueLoaded;
    private bool _guideShown;

    /// <summary>The catalogue asked for as the screen opened has been answered (or has failed).</summary>
    public bool CatalogueAnswered => _catalogueAnswered;

    /// <summary>The offers set up on their rows by the last refresh.</summary>
    public IReadOnlyList<StoreProduct> Shown => BoosterPackControls.Where(r => r.Alive() && r.Node.ActiveSelf && r.Product is not null).Select(r => r.Product!).ToList();

    protected override void OnBegin()
    {
        BackButton?.OnClick.AddListener(OnBackPressed);
        ConfirmButton?.OnClick.AddListener(OnPurchaseConfirmPressed);
        CancelButton?.OnClick.AddListener(OnPurchaseCancelPressed);
        CloseButton?.OnClick.AddListener(OnPostPurchaseClosePressed);
        GoToHangarButton?.OnClick.AddListener(OnPostPurchaseGoToHangarPressed);
    }

    protected override void OnActivate()
    {
        Show(BlockerPlane, false);
        Show(ConfirmationDialog, false);
        Show(PostPurchaseDialog, false);
        _catalogueAnswered = false;
        SetupFromData();
        AccountManager.OnAccountUpdate.Subscribe(OnPlayerProfileChanged);
        var store = StoreManager.Instance;
        store.ConnectBilling(() => _needsRefresh = true);
        store.LoadCatalogue(loaded =>
        {
            _catalogueAnswered = true;
            _catalogueLoaded = loaded;
            _needsRefresh = true;
        });
    }

    protected override void OnDeactivate()
    {
        StopAllRoutines();
        _flow = null;
        AccountManager.OnAccountUpdate.Unsubscribe(OnPlayerProfileChanged);
    }

    protected override void Tick()
    {
        if (!_needsRefresh)
            return;
        _needsRefresh = false;
        SetupFromData();
    }

    public void OnPlayerProfileChanged()
    {
        _needsRefresh = true;
        if (!StoreManager.Instance.PurchasePending)
            UnlockCurrencies(CountSeconds);
    }

    /// <summary>
    /// Each row its offer, or hidden when the catalogue has none of that id; the label when no offer is
    /// shown; and the guide to the first purchase when it is due.
    /// </summary>
    public void SetupFromData()
    {
        var store = StoreManager.Instance;
        var found = 0;
        BuyBoosterPackGroup? guideRow = null;
        for (var i = 0; i < BoosterPackControls.Length; i++)
        {
            var row = BoosterPackControls[i];
            if (!row.Alive())
                continue;
            var product = i < BoosterPackProductIds.Length ? store.FindProductByID(BoosterPackProductIds[i]) as StoreProduct : null;
            if (product is null)
            {
                if (_catalogueAnswered && store.HasCatalogue && i < BoosterPackProductIds.Length)
                    GameDebug.Warning("Hiding boost purchase buttons for {0} because its matching product was not found!", BoosterPackProductIds[i]);
                row.Node.SetActive(false);
                continue;
            }
            row.Node.SetActive(true);
            row.Setup(this, product);
            found++;
            if (guideRow is null && product.HardVirtualPrice == GuideOfferTokens)
                guideRow = row;
        }
        if (NoProductsLabel.Alive())
        {
            NoProductsLabel.Node.SetActive(found == 0);
            NoProductsLabel.Text = !_catalogueAnswered ? StoreTexts.Loading : _catalogueLoaded ? StoreTexts.NoOffers : StoreTexts.Unreachable;
        }
        ShowGuide(guideRow);
    }

    private void ShowGuide(BuyBoosterPackGroup? guideRow)
    {
        // A catalogue read again without the guide's offer takes the guide away, and with it the hold on the way back.
        if (_guideShown && guideRow is null)
        {
            HideGuide();
            return;
        }
        var tokens = AccountManager.profile?.details?.Tokens ?? 0;
        if (!TalkBubbleObject.Alive() || TalkBubbleObject.Node.ActiveSelf || guideRow is null
            || TutorialManager.HasCompletedTutorial(Tutorials.StoreTutorial) || tokens < GuideTokens)
            return;
        _guideShown = true;
        TalkBubbleObject.SetText("Tutorial:FUE_StorePurchase", -1f, -1);
        if (PurchaseHighlight.Alive() && guideRow.VirtualPriceLabel.Alive())
        {
            PurchaseHighlight.SetParent(guideRow.VirtualPriceLabel.Node);
            PurchaseHighlight.SetActive(true);
        }
        // A player whose tokens do not cover the offer could never buy it: the way back stays open.
        if (BackButton.Alive() && tokens >= guideRow.Product!.HardVirtualPrice)
            BackButton.Interactable = false;
    }

    /// <summary>A first purchase completes the guide: the menu stops pointing at the store, and the back button is free again.</summary>
    public void FinishTutorial()
    {
        TutorialManager.SetCompletedTutorial(Tutorials.StoreTutorial);
        HideGuide();
    }

    private void HideGuide()
    {
        _guideShown = false;
        if (TalkBubbleObject.Alive() && TalkBubbleObject.Node.ActiveSelf)
            TalkBubbleObject.Hide();
        Show(PurchaseHighlight, false);
        if (BackButton.Alive())
            BackButton.Interactable = true;
    }

    public void OnBackPressed()
    {
        Fx.AudioManager.PlaySound(Fx.AudioPlayer.AUDIO_BUTTON_BACK);
        UIStateManager.Instance.SetState(UIState.State.Main);
    }

    private static void Show(Node? node, bool shown)
    {
        if (node.Alive())
            node.SetActive(shown);
    }
}
