/*
 * Plays the dropship picker and editor through the running client: the tests go to the hangar,
 * click and drag by node path, let frames run, and then check the screen, the editor's slot list
 * or the local server's journal of requests. OpenEditorOnOwnDropship is the common way into the
 * editor, and picks the sample dropship whose slot 29 is empty. In the slot list 0 to 29 are the
 * main deck, 30 the commander and 31 to 40 the support cards. The editor changes that list in
 * place, so a reference taken early shows later drops, sorts and discards.
 */
using System.Numerics;
using CardClient.Engine.Audio;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Hangar;
using CardClient.LocalServer.Collection;
using CardClient.Match;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Rules;

namespace CardClient.Tests.Hangar;

/// <summary>
/// The dropship picker and the editor on the sample account (level 3; its first own dropship holds the
/// first starter's cards but one), driven by the pointer: choosing the active dropship, dragging cards from
/// the editor's carousel onto slots, sorting, saving, and the match the saved dropship is dealt from.
/// </summary>
public sealed class DropshipRoadTests : HangarRoadTest
{
    private const string Picker = HangarCanvas + "/DropshipsPopup/Panel";
    private const string Editor = HangarCanvas + "/DropshipEditView";
    private const string SavePopup = HangarCanvas + "/SavePopup/Panel";

    /// <summary>The server's stand-in takes the other seat of a match at once.</summary>
    public DropshipRoadTests()
        : base(new CardClient.LocalServer.LocalServerOptions { SampleCollection = true, StandInAfter = TimeSpan.Zero })
    {
    }

    /// <summary>
    /// Looked up on each use and only valid once ToHangar has run, as the cast and the
    /// null-forgiving marks take the view for granted.
    /// </summary>
    private static DropshipEditView EditorView => (DropshipEditView)Hangar!.DropshipEdit!;

    private static HangarDropshipPopup PickerPopup => (HangarDropshipPopup)Hangar!.DropshipsPopup!;

    private static string SlotPath(int slot) => Editor + "/SlotPanel/AllSlots/DropshipSlots/Slot" + slot.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    private void OpenPicker()
    {
        Reader.Click(HangarCanvas + "/BottomBar/DropshipsButton");
        RunSeconds(0.6f);
    }

    private void ClosePicker()
    {
        Reader.Click(Picker + "/CloseButton");
        RunSeconds(0.6f);
    }

    /// <summary>
    /// Custom0 is only selected in the picker, which is left through the edit button and not
    /// closed, so the dropship in the editor does not become the active one. The view is not ready
    /// at once, hence the wait on IsReady before the fixed pause.
    /// </summary>
    private void OpenEditorOnOwnDropship()
    {
        ToHangar();
        OpenPicker();
        Reader.Click(Picker + "/CustomDropships/Custom0");
        Reader.Click(Picker + "/EditButton");
        RunUntil(() => EditorView.IsReady, "the editor");
        RunSeconds(0.6f);
    }

    /// <summary>
    /// Matches on method and path alone, so any PUT to that address counts; the chosen id has to be
    /// read from the body.
    /// </summary>
    private IReadOnlyList<string> ActiveDeckPuts() =>
        Server.Journal.Entries.Where(e => e.Method == "PUT" && e.Path.Contains("/private/game", StringComparison.Ordinal)).Select(e => e.Body).ToList();

    /// <summary>
    /// Gives false when no bank is loaded or the sound has no group, since a null result is not
    /// equal to true.
    /// </summary>
    private static bool Playing(string sound) =>
        AudioManager.Bank?.FindGroup(sound)?.Node.GetComponentsInChildren<AudioSource>(includeInactive: true).Any(s => s.IsPlaying) == true;

    private static IEnumerable<DropshipCarouselItem> Items() =>
        EditorView.Carousel!.CardStacks.Select(n => n.GetComponent<DropshipCarouselItem>()).OfType<DropshipCarouselItem>();

    /// <summary>
    /// Throws unless exactly one item holds the card, so it can be used only for cards that the
    /// carousel offers at the moment.
    /// </summary>
    private static DropshipCarouselItem ItemOf(Card card) => Items().Single(i => i.Piece?.GetCard()?.instanceId == card.instanceId);

    /// <summary>The carousel turned to the item, then its card pulled down out of the row and moved onto the slot.</summary>
    private void DragToSlot(DropshipCarouselItem item, int slot)
    {
        // The carousel must have stopped turning before the item's screen position is read below,
        // or the press would land beside the card.
        EditorView.Carousel!.FocusOnCard(item.Piece!.GetCard()!, false);
        RunSeconds(1.2f);
        var camera = Reader.Get(HangarPath + "/Cameras/CollectionCamera").GetComponent<Camera>()!;
        // For a camera rectangle at Y 0 and 720 high, a point 200 above the bottom becomes 0 + 720
        // - 200 = 520 from the top.
        var at = camera.WorldToScreenPoint(item.Piece.Node.Transform.Position);
        // The camera's screen points count up from the bottom; the pointer's, like the UI's, down from the top.
        var from = new Vector2(at.X, camera.PixelRect.Y + camera.PixelRect.W - at.Y);
        var down = from + new Vector2(0f, 190f);
        var to = Reader.Rect(SlotPath(slot)).Center;
        Host.Input.PressPointer(from);
        Host.RunFrames(1);
        // One step per frame makes the drag a movement and not a jump; counting from 1 to 6 ends
        // the last step exactly at down, where the second loop starts.
        for (var i = 1; i <= 6; i++)
        {
            Host.Input.MovePointer(Vector2.Lerp(from, down, i / 6f));
            Host.RunFrames(1);
        }
        for (var i = 1; i <= 8; i++)
        {
            Host.Input.MovePointer(Vector2.Lerp(down, to, i / 8f));
            Host.RunFrames(1);
        }
        Host.Input.ReleasePointer(to);
        Host.RunFrames(3);
    }

    [Fact]
    public void At_level_two_the_picker_opens_two_starters_and_says_what_unlocks_the_others()
    {
        ToHangar();
        // Lowers the level 3 account to level two. It has to come after ToHangar, when the profile
        // is there, and before the picker opens and works out its locks.
        AccountManager.profile!.details!.gameProfiles![0].xp = 500;
        OpenPicker();

        string? Restriction(string button) => Shown(Picker + "/" + button + "/Restricted") ? Reader.Text(Picker + "/" + button + "/Restricted/Level") : null;
        Assert.Equal(new bool[] { false, false, true, true }, PickerPopup.StarterButtons.Select(b => b.IsLocked));
        Assert.Equal(new string?[] { null, null, "UNLOCK AT LEVEL 2", "UNLOCK AT LEVEL 2" }, Enumerable.Range(0, 4).Select(i => Restriction("StarterDropships/Starter" + i)));
        // Only two places of the player's own have a level that opens them; the other four show no
        // level at all.
        Assert.Equal(new string?[] { "UNLOCK AT LEVEL 3", "UNLOCK AT LEVEL 3", "RESTRICTED", "RESTRICTED", "RESTRICTED", "RESTRICTED" },
            Enumerable.Range(0, 6).Select(i => Restriction("CustomDropships/Custom" + i)));
        Assert.Equal("CUSTOM 0", Reader.Text(Picker + "/CustomDropships/Custom0/Name"));
        Assert.True(Shown(Picker + "/StarterDropships/Starter0/Hilight"));
    }

    [Fact]
    public void A_locked_button_plays_the_invalid_sound_and_changes_nothing()
    {
        ToHangar();
        OpenPicker();

        Reader.Click(Picker + "/CustomDropships/Custom2");

        Assert.True(Playing(AudioPlayer.AUDIO_BUTTON_INVALID));
        Assert.Null(PickerPopup.Selected);
        Assert.True(Shown(Picker + "/StarterDropships/Starter0/Hilight"));
        Assert.False(Shown(Picker + "/CustomDropships/Custom2/Hilight"));
        Assert.True(Shown(Picker + "/Message"));
        ClosePicker();
        Assert.Empty(ActiveDeckPuts());
    }

    [Theory]
    [InlineData("StarterDropships/Starter1", 1, true)]
    [InlineData("CustomDropships/Custom0", SampleCollection.IncompleteDropshipId, false)]
    public void Closing_the_picker_makes_a_complete_choice_active_and_leaves_an_incomplete_one(string button, int id, bool sent)
    {
        ToHangar();
        OpenPicker();
        Reader.Click(Picker + "/" + button);
        Assert.True(Shown(Picker + "/" + button + "/Hilight"));

        ClosePicker();
        // For the incomplete dropship there is nothing to wait for, so the condition is true at
        // once and the asserts below rely on the pause in ClosePicker.
        RunUntil(() => !sent || Hangar!.GetCurrentDropshipID() == id, "the active dropship");

        Assert.Equal(sent ? new[] { id } : Array.Empty<int>(), ActiveDeckPuts().Select(b => (int)JsonMapper.TryParse(b)!["activeDeckId"]!));
        Assert.Equal(sent ? id : 0, Hangar!.GetCurrentDropshipID());
    }

    [Fact]
    public void The_editor_opens_the_chosen_incomplete_dropship_and_offers_each_card_up_to_its_limit()
    {
        OpenEditorOnOwnDropship();

        Assert.Equal(SampleCollection.IncompleteDropshipId, EditorView.Dropship!.instanceId);
        Assert.Equal(0, Hangar!.GetCurrentDropshipID());
        var offered = Items().Select(i => i.Piece!.GetCard()!).ToList();
        Assert.NotEmpty(offered);
        Assert.DoesNotContain(offered, c => c.GetTemplate()!.type == CardType.Resource);
        Assert.All(offered.GroupBy(c => c.templateId), g => Assert.True(g.Count() <= DropshipRules.CopiesOffered(g.First().GetTemplate()!.type, true), g.First().GetTemplate()!.lookup));
        // Every copy the dropship holds (of the faction shown) is offered and marked used.
        var slotted = EditorView.Dropship.slottedCards.Where(c => !Dropship.IsEmptySlot(c)).Select(c => c!.instanceId).ToHashSet();
        Assert.All(Items().Where(i => slotted.Contains(i.Piece!.GetCard()!.instanceId)), i => Assert.True(i.Used));
        // The empty slot went last by the sort.
        Assert.True(EditorView.MainSlots[29].IsEmpty);
        Assert.Equal(new[] { 29 }, Enumerable.Range(0, 41).Where(i => Dropship.IsEmptySlot(EditorView.Dropship.slottedCards[i])));
    }

    [Fact]
    public void The_commanders_slot_and_the_outer_support_slots_are_locked_and_a_drop_never_reaches_them()
    {
        OpenEditorOnOwnDropship();
        var commander = EditorView.Dropship!.slottedCards[30]!;
        var pilot = Items().First(i => i.Piece!.GetCard()!.GetTemplate()!.type == CardType.Pilot).Piece!.GetCard()!;

        Assert.All(new[] { 30, 31, 40 }, i => Assert.True(EditorView.SlotUI(i)!.IsLocked));
        // Slot 30 is tried with the very commander it holds, so the card's type cannot be the
        // reason for the refusal there.
        Assert.All(new[] { 30, 31, 40 }, i => Assert.False(EditorView.Takes(EditorView.SlotUI(i)!, i == 30 ? commander : pilot)));
        Assert.All(Enumerable.Range(32, 8), i => Assert.False(EditorView.SlotUI(i)!.IsLocked));
        Assert.True(EditorView.Takes(EditorView.SlotUI(29)!, pilot));
        Assert.False(EditorView.Takes(EditorView.SlotUI(29)!, commander));
    }

    [Fact]
    public void The_deck_switch_shows_the_command_deck_and_its_cards_and_names_the_way_back()
    {
        OpenEditorOnOwnDropship();
        Assert.Equal("COMMAND DECK", Reader.Text(Editor + "/EditorBar/SwitchButton/Name"));
        // Cards of the other deck stay among the carousel's items but are inactive, so only active
        // ones are looked at.
        Assert.DoesNotContain(Items().Where(i => i.Node.ActiveSelf), i => i.Piece!.GetCard()!.GetTemplate()!.type is CardType.Commander or CardType.Support);

        Reader.Click(Editor + "/EditorBar/SwitchButton");
        RunSeconds(2.5f);

        Assert.Equal("DROPSHIP DECK", Reader.Text(Editor + "/EditorBar/SwitchButton/Name"));
        Assert.Equal(CardCarousel.ViewMode.CommandDeck, EditorView.Carousel!.CardView);
        var shown = Items().Where(i => i.Node.ActiveSelf).Select(i => i.Piece!.GetCard()!.GetTemplate()!).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, t => Assert.True(t.type is CardType.Commander || t.isCommandDeckCard, t.lookup));
        Assert.Equal(-1280f, Reader.Get(Editor + "/SlotPanel/AllSlots").GetComponent<CardClient.Engine.UI.RectTransform>()!.AnchoredPosition.X);
        Assert.True(Reader.Rect(Editor + "/SlotPanel/AllSlots/CommandPage/CommanderSlot").X < 640f);
    }

    [Fact]
    public void A_full_dropship_that_breaks_its_rules_is_not_sent_and_the_editor_names_the_slots_to_fix()
    {
        OpenEditorOnOwnDropship();
        var slots = EditorView.Dropship!.slottedCards;
        // Fills the one empty slot first. Left open, it would bring the message about unfilled
        // slots in place of the list of slots to fix.
        DragToSlot(Items().First(i => !i.Used && i.Piece!.GetCard()!.GetTemplate()!.type == CardType.Colossar), 29);
        // A support slot holding a card of the main deck, as a dropship of the server's list could.
        slots[33] = slots[0];

        Reader.Click(Editor + "/EditorBar/SaveButton");
        RunSeconds(0.6f);

        Assert.Equal("NOT READY", Reader.Text(SavePopup + "/Header"));
        // Slot 33 is support slot 33 - 30 = 3. Its wrong card was written straight into the list,
        // because a drop there would be refused.
        Assert.EndsWith("Fix: SUPPORT 3.", Reader.Text(SavePopup + "/Message"), StringComparison.Ordinal);
        Assert.True(EditorView.SlotUI(33)!.IsHighlighted);
        Assert.DoesNotContain(Server.Journal.Entries, e => e.Path.StartsWith("/session/dropship/", StringComparison.Ordinal));
    }

    [Fact]
    public void Saving_with_an_empty_slot_says_it_is_not_ready_and_sends_nothing()
    {
        OpenEditorOnOwnDropship();

        Reader.Click(Editor + "/EditorBar/SaveButton");
        RunSeconds(0.6f);

        Assert.Equal(("NOT READY", "Before saving, all slots of the dropship must be filled.", "OKAY"),
            (Reader.Text(SavePopup + "/Header"), Reader.Text(SavePopup + "/Message"), Reader.Text(SavePopup + "/CenterButton/Text")));
        Assert.DoesNotContain(Server.Journal.Entries, e => e.Path.StartsWith("/session/dropship/", StringComparison.Ordinal));
        Assert.Equal(HangarMain.Mode.DropshipEdit, Hangar!.CurrentMode);
    }

    [Fact]
    public void A_moved_card_empties_its_old_slot_the_card_it_replaces_goes_back_and_back_asks_to_save_or_discard()
    {
        OpenEditorOnOwnDropship();
        var slots = EditorView.Dropship!.slottedCards;
        // Taken after the editor's opening sort, with 0 for an empty slot; it serves to show that
        // the first drag changes nothing.
        var opened = slots.Select(c => c?.instanceId ?? 0).ToArray();
        // Two main slots whose cards the carousel offers (the faction shown).
        var movable = Enumerable.Range(0, 29).Where(i => Items().Any(it => it.Piece!.GetCard()!.instanceId == slots[i]!.instanceId)).ToList();
        // ItemOf finds only cards that the carousel offers, so both slots come from the filtered
        // list, which also leaves out the empty slot 29.
        var (from, onto) = (movable[0], movable[1]);
        var (moved, replaced) = (slots[from]!, slots[onto]!);

        // Dropping a card on the slot it is already in must not count as a change.
        DragToSlot(ItemOf(moved), from);
        Assert.Equal(opened, slots.Select(c => c?.instanceId ?? 0));
        Assert.False(EditorView.HasUnsavedChanges);

        DragToSlot(ItemOf(moved), onto);
        Assert.True(Dropship.IsEmptySlot(slots[from]));
        Assert.Equal(moved.instanceId, slots[onto]!.instanceId);
        Assert.False(ItemOf(replaced).Used);
        Assert.True(ItemOf(moved).Used);
        Assert.True(EditorView.HasUnsavedChanges);

        Reader.Click(Editor + "/EditorBar/SortButton");
        // There are two gaps by now, the one at 29 and the one the moved card left, and the sort
        // pushes both to the end.
        Assert.Equal(new[] { 28, 29 }, Enumerable.Range(0, 30).Where(i => Dropship.IsEmptySlot(slots[i])));
        // The 28 filled slots, 0 to 27, make 27 neighbouring pairs.
        Assert.All(Enumerable.Range(0, 27), i => Assert.True(DropshipRules.CompareSlots(slots[i], slots[i + 1]) <= 0));

        // With unsaved changes Back only raises the popup; the mode changes after the discard
        // button is clicked.
        Reader.Click(HangarCanvas + "/TopBar/BackButton");
        RunSeconds(0.6f);
        Assert.Equal(HangarMain.Mode.DropshipEdit, Hangar!.CurrentMode);
        Assert.Equal(("SAVE?", DropshipEditView.SaveMessage, "DISCARD", "SAVE"),
            (Reader.Text(SavePopup + "/Header"), Reader.Text(SavePopup + "/Message"), Reader.Text(SavePopup + "/LeftButton/Text"), Reader.Text(SavePopup + "/RightButton/Text")));

        Reader.Click(SavePopup + "/LeftButton");
        RunUntil(() => Hangar.CurrentMode == HangarMain.Mode.CollectionView, "the collection");
        // The slots as the server sent them, before the editor sorted them.
        var stored = Server.Collections.Dropships(AccountManager.profile!.userId).Single(d => d.InstanceId == SampleCollection.IncompleteDropshipId);
        // Compares with the server's order and not with opened, which was taken after the sort.
        // slots is still the same list, so the discard has to refill it in place.
        Assert.Equal(stored.Slots, slots.Select(c => c?.instanceId ?? 0));
        Assert.Empty(EditorView.ExtractionMap);
    }

    [Fact]
    public void A_completed_and_saved_dropship_made_active_is_the_deck_of_the_next_match()
    {
        OpenEditorOnOwnDropship();
        var slots = EditorView.Dropship!.slottedCards;
        var spare = Items().First(i => !i.Used && i.Piece!.GetCard()!.GetTemplate()!.type == CardType.Colossar);

        DragToSlot(spare, 29);
        Assert.Equal(spare.Piece!.GetCard()!.instanceId, slots[29]!.instanceId);
        Assert.True(EditorView.IsValidForSave);
        // Copied before the save, so that the request and the later match are checked against the
        // slots as they stood in the editor.
        var ids = slots.Select(c => c!.instanceId).ToArray();

        Reader.Click(Editor + "/EditorBar/SaveButton");
        RunUntil(() => Hangar!.CurrentMode == HangarMain.Mode.CollectionView, "the collection after the save");
        var save = Server.Journal.Entries.Single(e => e.Path == "/session/dropship/" + SampleCollection.IncompleteDropshipId);
        Assert.Equal(ids, JsonMapper.TryParse(save.Param!)!["instanceIds"]!.Select(t => (int)t));

        OpenPicker();
        // The picker does not activate this dropship while a slot is empty; now that it is full
        // and saved, closing the picker sends it.
        Reader.Click(Picker + "/CustomDropships/Custom0");
        ClosePicker();
        RunUntil(() => Hangar!.GetCurrentDropshipID() == SampleCollection.IncompleteDropshipId, "the active dropship");

        Reader.Click(HangarCanvas + "/TopBar/BackButton");
        RunUntil(() => MenuShown, "the menu");
        Reader.Click(MenuPath + "/BattleButton");
        RunUntil(() => ClientMatch.Current?.Game.gameState?.gameInstanceId is { } game && Server.State.FindMatch(game)?.Play is not null, "the match");

        var play = Server.State.FindMatch(ClientMatch.Current!.Game.gameState!.gameInstanceId!)!.Play!;
        // The player's own seat is picked out by user id. Its 41 cards are expected as ids[30],
        // then 0 to 29, then 31 to 40.
        var seat = play.Dealt.Single(s => s.UserId == AccountManager.profile!.userId);
        Assert.Equal(SampleCollection.IncompleteDropshipId, seat.DropshipId);
        // The match names the cards commander first, then the deck, then the support deck.
        Assert.Equal(new[] { ids[30] }.Concat(ids[..30]).Concat(ids[31..]), seat.Owned!.Select(c => c.InstanceId));
    }
}
