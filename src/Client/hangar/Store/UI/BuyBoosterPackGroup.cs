using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Net;

namespace CardClient.Hangar;

/// <summary>
/// One offer row of the store: the offer's title, its token-price button (usable only while the player's
/// tokens cover the price) and its real-money price in the offer's own currency, whose button is usable
/// only where the platform's store sells it. A row whose offer has no price in a currency hides that button.
/// </summary>
public sealed class BuyBoosterPackGroup : Component
{
    public static readonly Color EnabledButtonColor = new(1f, 0.57f, 0f, 1f);
    public static readonly Color DisabledButtonColor = new(0.61f, 0.63f, 0.69f, 1f);
    public static readonly Color DisabledTextColor = new(0.34f, 0.34f, 0.34f, 1f);
    public static readonly Color EnabledTextColor = new(0f, 0f, 0f, 1f);

    public Label? NameLabel;
    public Label? DescriptionLabel;
    public Label? VirtualPriceLabel;
    public Button? VirtualPriceButton;
    public Label? RealPriceLabel;
    public Button? RealPriceButton;

    /// <summary>Says that the platform has no store selling the real-money offer.</summary>
    public Label? RealNotSoldLabel;

    private StoreUI? _parent;

    public StoreProduct? Product { get; private set; }

    protected override void OnBegin()
    {
        foreach (var button in new[] { VirtualPriceButton, RealPriceButton })
        {
            if (button.Alive())
                button.DisabledColor = DisabledButtonColor;
        }
        VirtualPriceButton?.OnClick.AddListener(OnVirtualPurchasePressed);
        RealPriceButton?.OnClick.AddListener(OnCashPurchasePressed);
    }

    public void Setup(StoreUI parent, StoreProduct product)
    {
        _parent = parent;
        Product = product;
        if (NameLabel.Alive())
            NameLabel.Text = product.Title.ToUpperInvariant();
        if (DescriptionLabel.Alive())
            DescriptionLabel.Text = product.Description;
        if (VirtualPriceLabel.Alive())
            VirtualPriceLabel.Text = StoreTexts.TokenPrice(product.HardVirtualPrice);
        if (RealPriceLabel.Alive())
            RealPriceLabel.Text = StoreTexts.RealPrice(product.RealPrice, product.RealCurrencyCode);
        SetupForPurchasability();
    }

    /// <summary>
    /// The buttons as the player's tokens and the platform's store allow them now. A token price the player
    /// cannot pay shows greyed but still answers a press, so that the player learns why ("Insufficient
    /// Funds"); a real-money offer the platform does not sell, or whose store has not connected, takes no press.
    /// </summary>
    public void SetupForPurchasability()
    {
        if (Product is not { } product)
            return;
        var tokens = AccountManager.profile?.details?.Tokens ?? 0;
        SetButton(VirtualPriceButton, VirtualPriceLabel, product.IsAvailableHard, affordable: tokens >= product.HardVirtualPrice, interactable: true);
        var store = StoreManager.Instance;
        var sold = store.SoldForRealMoney(product);
        var usable = sold && store.IsAvailable;
        SetButton(RealPriceButton, RealPriceLabel, product.IsAvailableReal, affordable: usable, interactable: usable);
        RealNotSoldLabel?.Node.SetActive(product.IsAvailableReal && !sold);
    }

    private static void SetButton(Button? button, Label? price, bool offered, bool affordable, bool interactable)
    {
        if (!button.Alive())
            return;
        button.Node.SetActive(offered);
        button.Interactable = interactable;
        button.NormalColor = button.HighlightedColor = button.PressedColor = affordable ? EnabledButtonColor : DisabledButtonColor;
        if (price.Alive())
            price.Color = affordable ? EnabledTextColor : DisabledTextColor;
    }

    public void OnVirtualPurchasePressed()
    {
        if (Product is { } product)
            _parent?.RequestPurchase(product, StoreCurrencyType.HardVirtual);
    }

    public void OnCashPurchasePressed()
    {
        if (Product is { } product)
            _parent?.RequestPurchase(product, StoreCurrencyType.Real);
    }
}
