using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// Opens the player's booster packs one after another and reveals their cards: the pack's animation opens,
/// after <see cref="OpenDelay"/> s the cards fly up out of it <see cref="CardInterval"/> s apart into a
/// flip-through carousel, each in a holder (a celebration's for some cards), and each card turns face up as
/// it comes to the front (the arrows greyed, taking no press, until it has); a credits, supplies or tokens
/// card lets its counter count up as it turns. Continue (or open another) files the cards into the
/// collection. With no pack the popup offers the store instead.
/// (partial: <c>.Opening</c> the opening of a pack and its cards.)
/// </summary>
public sealed partial class HangarBoosterPopup : HangarPopup
{
    /// <summary>A special holder for some cards: of a rarity, of a rank, or resource cards of a type.</summary>
    public sealed class Celebration
    {
        public enum Criteria
        {
            Resource = 0,
            Rarity = 1,
            Rank = 2,
        }

        public enum CardRank : byte
        {
            Recruit = 1,
            Rank2 = 2,
            Veteran = 3,
            Rank4 = 4,
            Elite = 5,
            Legendary = 6,
        }

        public Criteria CelebrationType;
        public ResourceCardTemplate.ResourceType ResourceType;
        public CardRarity Rarity;
        public CardRank Rank = CardRank.Recruit;
        public Template? Blueprint;

        public bool Matches(Card card) => CelebrationType switch
        {
            Criteria.Rarity => card.GetTemplate()?.rarity == Rarity,
            Criteria.Rank => card.rank == (int)Rank,
            Criteria.Resource => card is ResourceCard resource && resource.resourceType == ResourceType,
            _ => false,
        };
    }

    public const string ShowCardsSound = "BoosterPackOpen_ShowCards";
    public const string BeginCreatingCardsSound = "BoosterPackOpen_BeginCreatingCards";
    public const string CardFlyUpSound = "BoosterPackOpen_CardFlyUp";

    /// <summary>Seconds from the pack's opening to the first card.</summary>
    public const float OpenDelay = 2f;

    /// <summary>Seconds between one card and the next.</summary>
    public const float CardInterval = 0.5f;

    /// <summary>Seconds after the last card until the flight trails go.</summary>
    public const float TrailsTime = 0.25f;

    /// <summary>Seconds a currency counter counts up when its card is revealed.</summary>
    public const float CountUpSeconds = 1.5f;

    /// <summary>The longest wait for the server's answer to an opening, in unscaled seconds.</summary>
    public const float OpenTimeout = 20f;

    public const string ResetTrigger = "reset";

    public CardStackCarousel? Carousel;
    public Node? LoadingIndicator;
    public Template? ContainerBlueprint;
    public List<Celebration> Celebrations = new();
    public CardTraitsList? TraitPanels;
    public Label? CarouselPositionLabel;
    public Button? PrevButton;
    public Button? NextButton;
    public Node? NoBoostersPopup;
    public Button? DontGoToStoreButton;
    public Button? GoToStoreButton;
    public Button? OpenAnotherButton;
    public Button? ContinueButton;
    public Node? Badge;
    public Label? BadgeCount;
    public AnimController? BoosterPackAnimation;
    public string OpenBoosterTrigger = "open";
    public string CloseBoosterTrigger = "close";
    public Node? CardInsidePack;

    /// <summary>The 3D set of the pack and the cards (with its dimming backdrop), shown while the popup is.</summary>
    public Node? Stage;

    private List<BoosterPackCardUI>? _holders;
    private int _count;
    private bool revealCards = true;
    private bool _initialized;
    private bool? _arrowsUsable;

    /// <summary>The packs the player still holds, as the popup counts them.</summary>
    public int Count => _count;

    public IReadOnlyList<BoosterPackCardUI> Holders => (IReadOnlyList<BoosterPackCardUI>?)_holders ?? Array.Empty<BoosterPackCardUI>();

    /// <summary>The cards are in the carousel and turn face up as they come to the front.</summary>
    public bool RevealCards => revealCards;

    public BoosterPackCardUI? CurrentHolder => Carousel?.GetCurrent()?.GetComponent<BoosterPackCardUI>();

    public override void Show() =>
        GameDebug.Error("Pass the current count of booster packs owned when calling HangerBoosterPopup.Show()");

    /// <summary>Shows the popup for the packs the player holds: with none the panel that leads to the store.</summary>
    public void Show(int count)
    {
        Init();
        _count = count;
        AudioManager.PlaySound(ShowCardsSound);
        SetShown(OpenAnotherButton, false);
        SetShown(ContinueButton, false);
        NoBoostersPopup?.SetActive(count == 0);
        if (BoosterPackAnimation.Alive())
        {
            BoosterPackAnimation.Node.SetActive(count > 0);
            // A pack shown for the first time starts closed; one shown again is put back.
            if (count > 0 && BoosterPackAnimation.IsInitialized)
                BoosterPackAnimation.SetTrigger(ResetTrigger);
        }
        CardInsidePack?.SetActive(false);
        ShowBadge();
        HangarMain.Instance?.ShowCurrencyBar(true);
        HideTraits();
        ShowNavigation(false);
        Carousel?.Show();
        Stage?.SetActive(true);
        Overlay?.Show(true);
        SlideIn();
    }

    private void Init()
    {
        if (_initialized)
            return;
        _initialized = true;
        OpenAnotherButton?.OnClick.AddListener(OpenAnotherBoosterPack);
        ContinueButton?.OnClick.AddListener(Close);
        DontGoToStoreButton?.OnClick.AddListener(Close);
        GoToStoreButton?.OnClick.AddListener(GoToStore);
        NextButton?.OnClick.AddListener(NextCard);
        PrevButton?.OnClick.AddListener(PrevCard);
        if (Carousel is not null)
            Carousel.OnCardChanged += CardChanged;
        TraitPanels?.Init();
    }

    protected override void SlideComplete()
    {
        if (!SlidingIn)
        {
            Stage?.SetActive(false);
            return;
        }
        if (_count > 0)
            OpenBoosterPack();
    }

    public void GoToStore()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        UIStateManager.Instance.SetState(UIState.State.Store);
    }

    /// <summary>The shown card is still turning face up: flipping waits for it, and the arrows say so.</summary>
    public bool IsFlippingHeld => CurrentHolder is { IsRevealing: true };

    // The arrows are greyed and take no press while the card turns, so a press is never silently lost. Set
    // after the frame's routines (the turn ends in one), so what is drawn is what the next press meets.
    protected override void LateTick()
    {
        var usable = !IsFlippingHeld;
        if (usable == _arrowsUsable)
            return;
        _arrowsUsable = usable;
        SetUsable(PrevButton, usable);
        SetUsable(NextButton, usable);
    }

    public void NextCard()
    {
        if (IsFlippingHeld)
            return;
        Carousel?.GotoNextCard();
    }

    public void PrevCard()
    {
        if (IsFlippingHeld)
            return;
        Carousel?.GotoPrevCard();
    }

    // The carousel's current card changed: while the cards are out, it turns face up and its traits show.
    private void CardChanged(Card? card)
    {
        if (revealCards && card is not null)
        {
            TraitPanels?.SetCard(card, true);
            TraitPanels?.Show();
            CurrentHolder?.Reveal();
            if (card is ResourceCard resource && CurrencyOf(resource.resourceType) is { } currency)
                HangarMain.Instance?.UnlockCurrency(currency, CountUpSeconds);
        }
        if (CarouselPositionLabel.Alive() && Carousel is not null)
            CarouselPositionLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} of {1}", Carousel.CardNumber, Carousel.CardCount);
    }

    /// <summary>The counter of a resource whose amount the server has already added to the profile.</summary>
    public static CurrencyType? CurrencyOf(ResourceCardTemplate.ResourceType type) => type switch
    {
        ResourceCardTemplate.ResourceType.Credit => CurrencyType.Credits,
        ResourceCardTemplate.ResourceType.Supply => CurrencyType.Supplies,
        ResourceCardTemplate.ResourceType.Token => CurrencyType.Tokens,
        _ => null,
    };

    public void OpenAnotherBoosterPack()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        AddCardsToCollection();
        ShowNavigation(false);
        HideTraits();
        Show(_count);
    }

    public override void Close()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_BACK);
        StopOpening();
        if (_holders is not null)
            AddCardsToCollection();
        ShowNavigation(false);
        HideTraits();
        LoadingIndicator?.SetActive(false);
        if (HangarMain.Instance is { } hangar)
        {
            hangar.UnlockCurrencies(0f);
            hangar.ShowCurrencyBar(HangarMain.ShowsCurrencyBar(hangar.CurrentMode));
        }
        Overlay?.Hide();
        SlideOut();
    }

    /// <summary>
    /// Every holder leaves the carousel and goes; the credits, supplies and tokens pieces back to the pool
    /// (their amounts are in the profile already), the others into the collection.
    /// </summary>
    private void AddCardsToCollection()
    {
        var holders = _holders ?? new List<BoosterPackCardUI>();
        _holders = null;
        var filed = new List<Node?>();
        foreach (var holder in holders)
        {
            if (!holder.Alive())
                continue;
            Carousel?.ExtractCard(holder.Node);
            var piece = holder.RemoveToken();
            World?.Destroy(holder.Node);
            var card = piece?.GetComponent<TokenView>()?.GetCard();
            if (card is ResourceCard resource && CurrencyOf(resource.resourceType) is not null)
                TokenPool.Instance?.DestroyToken(piece);
            else if (piece is not null)
                filed.Add(piece);
        }
        if (filed.Count == 0)
            return;
        var collection = HangarMain.Instance?.CollectionView;
        collection?.AddCardsFromBoosterPack(filed);
        // A piece no stack took (no collection, or a card the rules do not know) goes back to the pool.
        foreach (var piece in filed)
        {
            if (piece.Alive() && (collection is null || piece.Parent == Carousel?.Node))
                TokenPool.Instance?.DestroyToken(piece);
        }
    }

    private void ShowBadge()
    {
        if (BadgeCount.Alive())
            BadgeCount.Text = _count.ToString(CultureInfo.InvariantCulture);
        Badge?.SetActive(_count > 0);
    }

    private void ShowNavigation(bool shown)
    {
        SetShown(PrevButton, shown);
        SetShown(NextButton, shown);
        CarouselPositionLabel?.Node.SetActive(shown);
    }

    private void HideTraits()
    {
        TraitPanels?.Hide();
    }

    // A greyed arrow, its sign with it, that takes no press.
    private static void SetUsable(Button? button, bool usable)
    {
        if (!button.Alive())
            return;
        button.Interactable = usable;
        var group = button.Node.GetComponent<CanvasGroup>() ?? button.Node.AddComponent<CanvasGroup>();
        group.Alpha = usable ? 1f : button.DisabledColor.A;
    }

    private static void SetShown(Component? control, bool shown)
    {
        if (control.Alive())
            control.Node.SetActive(shown);
    }
}
