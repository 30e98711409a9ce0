using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Rules;

namespace CardClient.Hangar;

// The slots as a whole: sorting, the cost chart, the commander's blurb, the deck switch, whether the
// dropship may be saved, saving, and the question on leaving with changes.
public sealed partial class DropshipEditView
{
    public const string NotReadyHeader = "NOT READY";
    public const string NotReadyMessage = "Before saving, all slots of the dropship must be filled.";
    public const string RulesBrokenFormat = "{0}.\nFix: {1}.";
    public const string OkayLabel = "OKAY";
    public const string SaveHeader = "SAVE?";
    public const string SaveMessage = "You have unsaved changes.  Before leaving Dropship edit mode, would you like to save your changes?";
    public const string DiscardLabel = "DISCARD";
    public const string SaveLabel = "SAVE";

    public const string HarrowanBlurb = "The Harrowan commander leads from the front: support cards that harden the line and strike back.";
    public const string VexarBlurb = "The Vexar commander wins the long war: support cards that bend the field and strike from afar.";

    /// <summary>The main slots, then the support slots between the locked ones, ordered by <see cref="DropshipRules.CompareSlots"/>.</summary>
    public void SortSlots()
    {
        if (_dropship is not { } dropship)
            return;
        SortRange(dropship, 0, DropshipRules.MainSlots - 1);
        SortRange(dropship, LockedSupportFirst + 1, LockedSupportLast - 1);
    }

    private void SortRange(Dropship dropship, int first, int last)
    {
        last = Math.Min(last, dropship.slottedCards.Length - 1);
        if (last < first)
            return;
        var cards = dropship.slottedCards[first..(last + 1)];
        var order = Enumerable.Range(0, cards.Length).ToArray();
        Array.Sort(order, (a, b) =>
        {
            var c = DropshipRules.CompareSlots(cards[a], cards[b]);
            return c != 0 ? c : a.CompareTo(b);
        });
        for (var k = 0; k < order.Length; k++)
        {
            var i = first + k;
            var card = cards[order[k]];
            dropship.slottedCards[i] = card;
            if (SlotUI(i) is not { } ui)
                continue;
            if (card is not null && !Hangar.Dropship.IsEmptySlot(card) && card.GetTemplate() is { } template)
                ui.SetData(card, GetSlotStyle(template.type)?.slotHeader ?? Color.White, !_editMode);
            else
                ui.ClearData();
        }
    }

    /// <summary>Every card of the main and support slots counts one at its current cost.</summary>
    public void UpdateHistogram()
    {
        if (DropshipHistogram is not { } chart)
            return;
        chart.Clear(false);
        foreach (var slot in _mainSlots.Concat(_supportSlots))
        {
            if (slot.CardData is { } card && !Hangar.Dropship.IsEmptySlot(card))
                chart.Increment(card.GetCurrentCost());
        }
        chart.ApplyChanges();
    }

    public void UpdateCommanderBlurb()
    {
        if (CommanderBlurb.Alive())
            CommanderBlurb.Text = DropshipFaction == Faction.Harrowan ? HarrowanBlurb : VexarBlurb;
    }

    public void SwitchDecks()
    {
        _editingCommander = !_editingCommander;
        _changingSlots = true;
        UpdateDeckSwitch();
    }

    /// <summary>The switch names the other deck; the carousel and the filters show the cards of the deck shown.</summary>
    public void UpdateDeckSwitch()
    {
        SwitchButton?.SetMode(DropshipFaction == Faction.Harrowan, !_editingCommander);
        if (Carousel is null)
            return;
        Carousel.CardView = _editingCommander ? CardCarousel.ViewMode.CommandDeck : CardCarousel.ViewMode.DropshipDeck;
        var types = _editingCommander
            ? new[] { CardType.BurnCard, CardType.Commander, CardType.Support }
            : new[] { CardType.Pilot, CardType.Colossar, CardType.BurnCard, CardType.Secret };
        if (_editingCommander && CommanderSlot?.CardData?.GetTemplate() is CommanderTemplate commander)
            Carousel.CommanderCards = commander.supportIds.ToArray();
        FiltersPopup?.SetFilters(DropshipFaction == Faction.Vexar, DropshipFaction == Faction.Harrowan, types);
        Carousel.CommanderCards = null;
        Carousel.FocusOnFirstCard();
    }

    /// <summary>Valid when no slot is empty; an invalid dropship's save button looks disabled but can still be pressed.</summary>
    public void SetSaveValidity()
    {
        _validForSave = _dropship is { } dropship && !dropship.HasEmptySlot();
        var colours = ButtonColors.Default;
        if (!_validForSave)
            colours = colours with { Normal = colours.Disabled };
        colours.ApplyTo(SaveButton);
    }

    /// <summary>
    /// An incomplete dropship, or one that breaks the dropship's rules (the slots to fix named), is not
    /// sent; a good one is saved, and on success the editor returns to the collection.
    /// </summary>
    public void SaveDropship()
    {
        if (_dropship is not { } dropship)
            return;
        if (!_validForSave)
        {
            Ask(NotReadyHeader, NotReadyMessage);
            return;
        }
        if (RulesFault(dropship) is { } fault)
        {
            Ask(NotReadyHeader, fault);
            return;
        }
        HangarMain.Instance?.SaveDropship(dropship, SaveCompleted, null);
    }

    /// <summary>The first rule of the dropship its slots break, with the slots to fix; none when it keeps them all.</summary>
    public string? RulesFault(Dropship dropship)
    {
        var rules = HangarMain.Instance?.Ruleset;
        if (rules?.dropshipsRuleset?.GetDropshipTemplate(dropship.templateId) is not { } template)
            return null;
        var fault = template.MembersFault(dropship.slottedCards, rules.cardsRuleset);
        if (fault is null)
            return null;
        var fix = DropshipRules.SlotsToFix(dropship.slottedCards, template);
        foreach (var slot in fix)
            SlotUI(slot)?.SetHilight(Color.Red);
        var names = fix.Count == 0 ? "the dropship's cards" : string.Join(", ", fix.Select(s => DropshipRules.SlotName(s, template)));
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, RulesBrokenFormat, fault, names);
    }

    private void Ask(string header, string message)
    {
        if (SavePopup is not { } popup)
            return;
        popup.SetCallbacks(null, null);
        popup.SetButtonColors();
        popup.SetText(header, message, OkayLabel);
        popup.Show();
    }

    public void SaveCompleted()
    {
        _unsavedChanges = false;
        HangarMain.Instance?.BackButtonClicked();
    }

    /// <summary>The hangar's back button asks first: with unsaved changes the editor stays and asks to save or discard them.</summary>
    public bool CatchUnsavedChanges(HangarMain.Mode mode)
    {
        if (mode != HangarMain.Mode.DropshipEdit || !_unsavedChanges)
            return true;
        if (SavePopup is { } popup)
        {
            popup.SetCallbacks(CloseWithoutSaving, SaveDropship, null);
            popup.SetButtonColors(Color.Red, null);
            popup.SetText(SaveHeader, SaveMessage, DiscardLabel, SaveLabel);
            popup.Show();
        }
        return false;
    }

    /// <summary>The slots as they were when the editor opened, and back to the collection.</summary>
    public void CloseWithoutSaving()
    {
        if (_dropship is { } dropship)
            Array.Copy(_originalData, dropship.slottedCards, Math.Min(_originalData.Length, dropship.slottedCards.Length));
        SaveCompleted();
    }
}
