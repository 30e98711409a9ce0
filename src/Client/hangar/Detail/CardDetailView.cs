/*
 * Borrows the pieces of a collection stack while the view is open and decides which buttons and
 * texts fit the copy in front. ViewStack wires the controls on its first call and moves the pieces
 * into the carousel; Hide takes them out and hands them back to the stack, so the two calls belong
 * together. In between, the carousel's card changes reach CardChanged, which ends in Evaluate.
 * Evaluate refreshes _onMission and _casualty, which the actions read later, and
 * _selectedForRetire switches it between the normal display and the choice of an XP receiver.
 */
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// The hangar's detail view of one collection stack: its copies in a flip-through carousel, the current
/// copy's rank track and the actions it allows (partial: <c>.Actions</c> retirement, XP boosts, revival
/// and promotion). What shows follows the copy: a copy slotted in a dropship or back from a completed
/// mission says so instead of offering retirement; a casualty offers its revival.
/// </summary>
public sealed partial class CardDetailView : HangarView, IStackViewer
{
    public const string PositionFormat = "{0} of {1}";
    public const string SelectTargetText = "SELECT CARD\nTO RECEIVE XP";
    public const string ApplyTargetText = "APPLY XP TO\nTHIS CARD";
    public const string CompletedMissionFormat = "Completed mission: {0}\nReturn to Missions to restore card to service.";

    public CardStackCarousel? Carousel;
    public HangarConfirmationPopup? ConfirmationPopup;
    public CurrencyView? CreditsView;
    public Template? PromotionBlueprint;
    public OverlayUI? Overlay;
    public CardTraitsList? TraitPanels;
    public Label? CarouselPositionLabel;
    public Button? PrevButton;
    public Button? NextButton;
    /// <summary>
    /// Shared by two texts: UsedInPvE writes the completed mission here, UsedInDropship the
    /// dropship's name. Its parent node is the panel that Evaluate shows or hides.
    /// </summary>
    public Label? SlottedMessage;
    public Button? RetireForCreditsButton;
    public Button? RetireForXPButton;
    public Node? RetireForXPButtonLabels;
    public Button? ApplyXPButton;
    public Button? CancelRetireButton;
    public Button? XPBoostButton;
    public Node? XPBoostBadge;
    public Label? XPBoostCount;
    public Button? ReviveButton;
    public Label? ReviveButtonLabel;
    public Node? RepairIcon;
    public Node? HealIcon;
    public Label? ReviveCost;
    public Label? RetireForXPValue;
    public Label? RetireForCreditsValue;
    public Label? ApplyXPButtonLabel;
    public PromotionTrackUI? PromotionTrack;
    public CardXpBoostPicker? XPBoostPicker;

    /// <summary>The view's own panels, out of the way while the XP-boost picker is open.</summary>
    public Node? Panels;

    /// <summary>
    /// The stack whose pieces are in the carousel; set by ViewStack and null again after Hide.
    /// </summary>
    private StackedCards? _stack;
    private IReadOnlyList<DropshipInfo>? _dropships;
    /// <summary>
    /// The copy marked to be retired for XP. Not null means selecting mode, in which Evaluate
    /// offers only to apply or cancel the retirement.
    /// </summary>
    private TokenView? _selectedForRetire;
    /// <summary>
    /// Held from the start of a promotion's animation until its end callback.
    /// </summary>
    private PromotionCardContainer? _promotion;
    private bool _initialized;
    /// <summary>
    /// This flag and _casualty are written by UsedInPvE for the card last evaluated, and read by
    /// Refused when a button is pressed.
    /// </summary>
    private bool _onMission;
    private bool _casualty;

    public StackedCards? Stack => _stack;

    public TokenView? SelectedForRetirement => _selectedForRetire;

    public bool IsPromoting => _promotion is not null;

    private Node? SlottedPanel => SlottedMessage?.Node.Parent;

    private void Init()
    {
        // Handlers are added, not replaced, so a second run would make one click on Next flip two
        // cards. Controls still unset at the first ViewStack stay unwired.
        if (_initialized)
            return;
        _initialized = true;
        PrevButton?.OnClick.AddListener(() => Carousel?.GotoPrevCard());
        NextButton?.OnClick.AddListener(() => Carousel?.GotoNextCard());
        RetireForCreditsButton?.OnClick.AddListener(ConfirmRetireForCredits);
        RetireForXPButton?.OnClick.AddListener(BeginRetireForXP);
        ApplyXPButton?.OnClick.AddListener(ConfirmRetireForXP);
        CancelRetireButton?.OnClick.AddListener(CancelRetireForXP);
        XPBoostButton?.OnClick.AddListener(XPBoostButtonClicked);
        ReviveButton?.OnClick.AddListener(ReviveCard);
        if (Carousel is not null)
            Carousel.OnCardChanged += CardChanged;
        if (PromotionTrack is not null)
            PromotionTrack.OnPromotionClicked += PromoteCurrentCard;
        if (XPBoostPicker is not null)
        {
            // Undoes what XPBoostButtonClicked does when the picker opens; a panel hidden there
            // must be shown again here.
            XPBoostPicker.OnClose += () =>
            {
                PromotionTrack?.SetInteractable(true);
                Panels?.SetActive(true);
                Carousel?.Show();
            };
            XPBoostPicker.OnApplyXP += ApplyXPBoost;
        }
        _dropships = HangarMain.Instance?.GetDropships();
    }

    /// <summary>Takes the stack's copies into the carousel, the best one in front.</summary>
    public void ViewStack(StackedCards stack)
    {
        Init();
        // Fetched for each stack, as the slots may have changed since the last one; without a new
        // list the former is kept. It comes before the copies go in, so a card change raised by
        // that is judged against the current slots.
        _dropships = HangarMain.Instance?.GetDropships() ?? _dropships;
        _stack = stack;
        stack.MarkCardsAsViewed();
        // The pieces leave the stack here and return in Hide. Viewing another stack without a Hide
        // between would replace _stack while the former's pieces still sit in the carousel.
        foreach (var piece in stack.ExtractCards())
            Carousel?.AddCard(piece.Node);
        ShowNavigation((Carousel?.CardCount ?? 0) > 1);
        PromotionTrack?.SetCard(CurrentCard, false);
    }

    public override void Show()
    {
        Node.SetActive(true);
        Carousel?.Show();
        TraitPanels?.Show();
        RefreshXPBoostCount();
    }

    public override void Hide()
    {
        // The selection is dropped while the pieces are still in the carousel, because cancelling
        // removes the glow and evaluates the current card.
        if (_selectedForRetire is not null)
            CancelRetireForXP();
        // Closed before the steps below: the OnClose handler enables the track and shows the
        // carousel, and these steps switch both off again.
        XPBoostPicker?.Close();
        Node.SetActive(false);
        ShowNavigation(false);
        TraitPanels?.Hide();
        PromotionTrack?.SetInteractable(false);
        // Taken out before the carousel is hidden; without a carousel there is nothing to return.
        var pieces = Carousel?.ExtractCards() ?? Array.Empty<Node>();
        Carousel?.Hide();
        if (_stack is { } stack)
        {
            // Only copies still in the carousel go back, since RemoveCopy has already taken out
            // the retired ones. If all were retired, the stack is still empty after this and
            // leaves the collection view.
            stack.ReturnCardsToStack(pieces.Select(n => n.GetComponent<TokenView>()));
            if (stack.IsEmpty)
                HangarMain.Instance?.CollectionView?.RemoveStack(stack);
        }
        _stack = null;
    }

    private TokenView? CurrentPiece => Carousel?.GetCurrentToken();

    private Card? CurrentCard => CurrentPiece?.GetCard();

    private void ShowNavigation(bool shown)
    {
        PrevButton?.Node.SetActive(shown);
        NextButton?.Node.SetActive(shown);
        CarouselPositionLabel?.Node.SetActive(shown);
    }

    /// <summary>The badge with the number of XP boosts; the button looks disabled without any but still answers.</summary>
    public void RefreshXPBoostCount()
    {
        var count = HangarMain.Instance?.GetXPBoostCount() ?? 0;
        if (XPBoostButton is { } button)
        {
            // A fresh button serves only as the source of the default colours. Interactable is
            // left alone, so that a click at a count of 0 still reaches XPBoostButtonClicked and
            // its offer to visit the store.
            var defaults = new Button();
            button.NormalColor = count > 0 ? defaults.NormalColor : defaults.DisabledColor;
            button.HighlightedColor = count > 0 ? defaults.HighlightedColor : defaults.DisabledColor;
            // The group is added on the first run and found again on later ones.
            var group = button.Node.GetComponent<CanvasGroup>() ?? button.Node.AddComponent<CanvasGroup>();
            group.Alpha = count > 0 ? 1f : defaults.DisabledColor.A;
        }
        XPBoostBadge?.SetActive(count > 0);
        if (XPBoostCount is not null)
            XPBoostCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The current copy changed: its traits, its place, its track and the actions it allows.</summary>
    public void CardChanged(Card? card)
    {
        TraitPanels?.SetCard(card, false);
        if (CarouselPositionLabel is not null && Carousel is not null)
            CarouselPositionLabel.Text = string.Format(CultureInfo.InvariantCulture, PositionFormat, Carousel.CardNumber, Carousel.CardCount);
        PromotionTrack?.SetCard(card, true);
        Evaluate(card);
    }

    /// <summary>
    /// Sets buttons and texts for one card; null changes nothing. It must run again after anything
    /// it reads has changed, such as the selection, the PvE state or the number of copies, and the
    /// actions call it for that reason.
    /// </summary>
    private void Evaluate(Card? card)
    {
        if (card is null)
            return;
        var combat = card.GetTemplate()?.IsCombatUnit() == true;
        var selecting = _selectedForRetire is not null;
        // Called on its own line so that it runs in selecting mode too: it also refreshes the two
        // flags and the revive button, which the short-circuit below would skip.
        var inPvE = UsedInPvE(card);
        var used = !selecting && (inPvE || UsedInDropship(card));
        var copies = Carousel?.CardCount ?? 0;
        // XP needs another copy to receive it, so a single copy can be retired for credits only.
        RetireForXPButton?.Node.SetActive(combat && !selecting && !used && copies > 1);
        RetireForCreditsButton?.Node.SetActive(!selecting && !used && card is not ResourceCard);
        // A casualty counts as used, which hides the retire buttons, but it has the revive button
        // in place of the slotted text.
        SlottedPanel?.SetActive(used && !selecting && !_casualty);
        ApplyXPButton?.Node.SetActive(selecting);
        CancelRetireButton?.Node.SetActive(selecting);
        XPBoostButton?.Node.SetActive(combat && !selecting);
        if (selecting)
        {
            // False while the marked copy itself is in front: the button then cannot be pressed
            // and its label asks for another card.
            var other = !ReferenceEquals(CurrentPiece, _selectedForRetire);
            if (ApplyXPButton is not null)
                ApplyXPButton.Interactable = other;
            if (ApplyXPButtonLabel is not null)
                ApplyXPButtonLabel.Text = other ? ApplyTargetText : SelectTargetText;
            return;
        }
        // The retire buttons are hidden for a used copy, so their values need no update.
        if (used)
            return;
        if (RetireForCreditsValue is not null)
            RetireForCreditsValue.Text = card.CreditsIfRetired().ToString("#,##0", CultureInfo.InvariantCulture);
        // At 0 the button stays visible but cannot be pressed, and its labels are hidden, so the
        // old number left in the value text does not matter to the button.
        var xp = card.XpIfRetired();
        if (xp > 0 && RetireForXPValue is not null)
            RetireForXPValue.Text = xp.ToString("#,##0", CultureInfo.InvariantCulture);
        if (RetireForXPButton is not null)
            RetireForXPButton.Interactable = xp > 0;
        RetireForXPButtonLabels?.SetActive(xp > 0);
    }

    /// <summary>Whether the copy is held by the campaign (back from a completed mission); a casualty's revival is offered.</summary>
    private bool UsedInPvE(Card card)
    {
        _onMission = card.PvEIsOnMission();
        _casualty = card.PvEIsCasualty();
        if (!_casualty)
        {
            ReviveButton?.Node.SetActive(false);
            if (!_onMission)
                return false;
            if (HangarLinks.MissionOfCard?.Invoke(card) is not { } mission)
            {
                GameDebug.Error("{0} #{1} - PvEIsOnMission() returns true, but GetMission() returns null!", card.GetTemplate()?.lookup ?? string.Empty, card.instanceId);
                return false;
            }
            // A copy still away counts as not used, so its retire buttons stay; pressing one meets
            // Refused, as _onMission is already set.
            if (!mission.Completed)
                return false;
            if (SlottedMessage is not null)
                SlottedMessage.Text = string.Format(CultureInfo.InvariantCulture, CompletedMissionFormat, mission.ShortName);
            return true;
        }
        ReviveButton?.Node.SetActive(true);
        var (label, heal) = card.GetTemplate()?.type switch
        {
            CardType.Pilot => ("PILOT INJURED\nSEND TO INFIRMARY", true),
            CardType.Colossar => ("COLOSSAR DAMAGED\nSEND TO REPAIR BAY", false),
            CardType.Support => ("SUPPORT CARD EXPIRED\nRESTORE CARD", false),
            CardType.BurnCard => ("BURN CARD EXPIRED\nRESTORE CARD", false),
            CardType.Secret => ("SECRET CARD EXPIRED\nRESTORE CARD", false),
            CardType.Commander => ("COMMANDER INJURED\nSEND TO INFIRMARY", true),
            _ => ((string?)null, false),
        };
        // A type without a label of its own keeps the text and icons as they were; the revive
        // button and its cost are still shown.
        if (label is not null)
        {
            if (ReviveButtonLabel is not null)
                ReviveButtonLabel.Text = label;
            HealIcon?.SetActive(heal);
            RepairIcon?.SetActive(!heal);
        }
        if (ReviveCost is not null)
            ReviveCost.Text = (HangarLinks.ReviveCost?.Invoke(card) ?? 0).ToString(CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Whether a dropship holds this very copy; the first one's name goes to the slotted text.</summary>
    private bool UsedInDropship(Card card)
    {
        // Instance ids are compared, so another copy of the same card in a dropship does not
        // count. The empty-slot test comes first because the null-forgiving access after it relies
        // on that.
        var holding = (_dropships ?? Array.Empty<DropshipInfo>())
            .Where(d => d.slottedCards.Any(c => !Dropship.IsEmptySlot(c) && c!.instanceId == card.instanceId))
            .ToList();
        if (holding.Count == 0)
            return false;
        // The count includes the dropship named: 1 gives the name alone, 2 adds AND 1 OTHER
        // DROPSHIP, and 3 adds AND 2 OTHER DROPSHIPS.
        if (SlottedMessage is not null)
            SlottedMessage.Text = SlottedText(DropshipName(holding[0]), holding.Count);
        return true;
    }

    /// <summary>"SLOTTED IN <b>NAME</b> DROPSHIP", or with a second line for the other dropships.</summary>
    public static string SlottedText(string firstName, int dropships) =>
        "SLOTTED IN <b>" + firstName + "</b>" + (dropships <= 1
            ? " DROPSHIP"
            : string.Format(CultureInfo.InvariantCulture, "\nAND {0} OTHER DROPSHIP{1}", dropships - 1, dropships >= 3 ? "S" : string.Empty));

    /// <summary>A starter is named after its commander's faction (by its place when that is unknown); the player's own by the custom name and its number.</summary>
    public static string DropshipName(DropshipInfo dropship)
    {
        // The player's own dropships start at index 10 and are numbered from 0, so index 12 ends
        // in 2. Lower indexes are the starters.
        if (dropship.index >= 10)
            return (Loc.UITexts(HangarDropshipPopup.DeckNameKey) + (dropship.index - 10).ToString(CultureInfo.InvariantCulture)).ToUpperInvariant();
        var faction = dropship.GetFaction(HangarMain.Instance?.Ruleset?.cardsRuleset ?? RulesContext.CurrentRuleset?.cardsRuleset);
        // When the faction is neither of the two, index 0 gives the Harrowan name and any other
        // index below 10 the Vexar one.
        return faction switch
        {
            Faction.Harrowan => "HARROWAN STARTER",
            Faction.Vexar => "VEXAR STARTER",
            _ => dropship.index == 0 ? "HARROWAN STARTER" : "VEXAR STARTER",
        };
    }
}
