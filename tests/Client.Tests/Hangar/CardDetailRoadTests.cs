/*
 * Plays the card detail view through the running client against a local server, from the hangar
 * down to single buttons. A test reaches the hangar, opens a stack with TapStack, turns to a copy
 * with FlipTo, and then clicks by scene path. Results are checked on up to three sides: the labels
 * shown, the client's card objects, and the server's journal and stored cards. Changes to the
 * server's collection belong before PressHangar, and changes to the client's dropships or
 * collection before TapStack, so that the screens open on them.
 */
using System.Globalization;
using System.Numerics;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Hangar;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Hangar;

/// <summary>
/// The card detail view on the sample account, opened by a tap on a collection stack and driven by the
/// pointer: the slotted text, retirement for credits and for XP, the rank track, XP boosts, and a failed
/// revival of a wounded pilot.
/// </summary>
public sealed class CardDetailRoadTests : HangarRoadTest
{
    /// <summary>
    /// Scene paths for Reader. The confirm popup hangs from the canvas and not from the detail
    /// view, so it has a root of its own.
    /// </summary>
    private const string View = HangarCanvas + "/DetailView";
    private const string Actions = View + "/Panels/Actions";
    private const string Confirm = HangarCanvas + "/DetailConfirmPopup/Panel";
    private const string Ranks = View + "/Panels/PromotionTrack/Viewport/RanksContainer";

    /// <summary>
    /// Read anew at each use; it needs the hangar to be up, as both null checks are overridden.
    /// </summary>
    private static CardDetailView Detail => (CardDetailView)Hangar!.DetailsView!;

    /// <summary>
    /// The copy in front, or null when there is none. It changes with each flip and retirement, so
    /// tests keep a copy in a local before they act on it.
    /// </summary>
    private static Card? Current => Detail.Carousel!.GetCurrentToken()?.GetCard();

    /// <summary>
    /// Copies are matched by instanceId, as two copies of one template are different cards. Empty
    /// slots are null and skipped.
    /// </summary>
    private static bool InAnyDropship(Card card) =>
        Hangar!.GetDropships()!.Any(d => d.slottedCards.Any(c => c is not null && c.instanceId == card.instanceId));

    /// <summary>
    /// The pattern covers both null and None, so a card without availability data counts as free as
    /// long as no dropship holds it.
    /// </summary>
    private static bool Free(Card card) => !InAnyDropship(card) && card.availability?.PvECardState is null or ePvECardState.None;

    /// <summary>
    /// Throws when the collection has no stack of that template.
    /// </summary>
    private static StackedCards StackOf(int templateId) => Hangar!.CollectionView!.Stacks[templateId];

    // A pilot's stack with at least two copies that no dropship holds and no mission keeps.
    private static StackedCards SparePilots() => Hangar!.CollectionView!.Stacks.Values.First(s =>
        s.GetCardType() == CardType.Pilot && s.Entries.Count(e => Free(e.Card)) >= 2);

    /// <summary>The collection turned to the stack, and the stack tapped where it shows.</summary>
    private void TapStack(StackedCards stack)
    {
        RunUntil(() => Hangar!.CollectionView!.IsInitialized, "the collection");
        var carousel = Hangar!.CollectionView!.Carousel!;
        // The carousel must have come to rest before the screen point is measured, or the tap
        // would land where the stack no longer is.
        carousel.FocusOnCard(stack.GetLastCard()!, true);
        RunSeconds(1.5f);
        var camera = Reader.Get(HangarPath + "/Cameras/CollectionCamera").GetComponent<Camera>()!;
        // Aims at the visible piece, and at the stack's own node when no active piece is found.
        var piece = stack.Node.GetComponentInChildren<TokenView>()?.Node ?? stack.Node;
        // In PixelRect, Y is the lower edge and W the height. With Y = 0 and W = 720, a point 200
        // up from the bottom becomes 0 + 720 - 200 = 520 down from the top.
        var at = camera.WorldToScreenPoint(piece.Transform.Position);
        // The camera's screen points count up from the bottom; the pointer's, like the UI's, down from the top.
        Reader.ClickAt(new Vector2(at.X, camera.PixelRect.Y + camera.PixelRect.W - at.Y));
        RunUntil(() => Hangar.CurrentMode == HangarMain.Mode.DetailsView, "the detail view");
        RunSeconds(1f);
    }

    /// <summary>Next is pressed until the copy wanted is in front.</summary>
    private void FlipTo(Func<Card, bool> wanted)
    {
        // No press is made if the copy is already in front. The number of presses is capped at the
        // number of copies, so a missing copy ends in the assertion instead of an endless loop.
        for (var i = 0; i < Detail.Carousel!.CardCount && !(Current is { } card && wanted(card)); i++)
        {
            Reader.Click(View + "/Navigation/NextButton");
            // Gives the carousel time to turn before Current is read again.
            RunSeconds(0.8f);
        }
        Assert.True(Current is { } found && wanted(found), "no such copy in the stack");
    }

    // The label's own text, its markup kept.
    private string? Raw(string path) => Reader.Get(path).GetComponent<Label>()!.Text;

    /// <summary>
    /// Null stands for a hidden panel, whatever text its label still holds; otherwise the markup is
    /// kept, so the bold tags can be compared.
    /// </summary>
    private string? Message => Shown(View + "/Panels/SlottedPanel") ? Raw(View + "/Panels/SlottedPanel/SlottedMessage") : null;

    /// <summary>
    /// Takes the button's place and not its meaning: the left one confirms a retirement, but in the
    /// XP boost popup the left one says NO.
    /// </summary>
    private void PressConfirm(string button)
    {
        Reader.Click(Confirm + "/" + button);
        RunSeconds(0.7f);
    }

    /// <summary>
    /// The consume requests so far, in journal order. Target includes the query, so the comparisons
    /// cover the parameters as well as the card.
    /// </summary>
    private IReadOnlyList<string> Consumed() => Server.Journal.For("session/consume/").Select(e => e.Target.TrimStart('/')).ToList();

    /// <summary>
    /// Reads the label and not the account, so it gives the values in between while the amount is
    /// still counting.
    /// </summary>
    private int CreditsShown => int.Parse(Reader.Text(HangarCanvas + "/TopBar/Currencies/Credits/Amount")!, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>
    /// The lowest place gives the name and the rest are counted: places 1, 2 and 10 name the
    /// starter at 1 and leave "2 OTHER DROPSHIPS". The plural begins at two.
    /// </summary>
    public static TheoryData<int[], string> Slotted => new()
    {
        // the places of the dropships holding the copy (starters 0 to 3, the player's own from 10), the text
        { new[] { 2 }, "SLOTTED IN <b>HARROWAN STARTER</b> DROPSHIP" },
        { new[] { 2, 3 }, "SLOTTED IN <b>HARROWAN STARTER</b>\nAND 1 OTHER DROPSHIP" },
        { new[] { 1, 2, 10 }, "SLOTTED IN <b>VEXAR STARTER</b>\nAND 2 OTHER DROPSHIPS" },
        { new[] { 10 }, "SLOTTED IN <b>CUSTOM 0</b> DROPSHIP" },
    };

    [Theory]
    [MemberData(nameof(Slotted))]
    public void A_slotted_copy_names_the_first_dropship_by_its_faction_counts_the_others_and_offers_no_retirement(int[] places, string text)
    {
        ToHangar();
        var stack = SparePilots();
        var copy = stack.Entries.First(e => Free(e.Card)).Card;
        // Puts the copy into the first slot of each chosen dropship, on the client alone, before
        // the view opens and works out its message.
        foreach (var dropship in Hangar!.GetDropships()!.Where(d => places.Contains(d.index)))
            dropship.slottedCards[0] = copy;

        TapStack(stack);
        FlipTo(c => c.instanceId == copy.instanceId);

        Assert.Equal(text, Message);
        Assert.False(Shown(Actions + "/RetireForCreditsButton"));
        Assert.False(Shown(Actions + "/RetireForXPButton"));
        // SparePilots promised two free copies and one has just been slotted, so at least one is
        // left to compare with.
        FlipTo(Free);
        Assert.Null(Message);
        Assert.True(Shown(Actions + "/RetireForCreditsButton"));
    }

    [Fact]
    public void Retiring_a_copy_for_credits_asks_first_posts_counts_the_credits_up_and_takes_the_copy_out()
    {
        ToHangar();
        var stack = SparePilots();
        TapStack(stack);
        FlipTo(Free);
        var copy = Current!;
        var copies = Detail.Carousel!.CardCount;
        // Both are read before the click, since the label moves and the card leaves once the
        // retirement goes through.
        var (before, price) = (CreditsShown, copy.CreditsIfRetired());
        Assert.Equal(price.ToString("#,##0", CultureInfo.InvariantCulture), Reader.Text(Actions + "/RetireForCreditsButton/Value"));

        Reader.Click(Actions + "/RetireForCreditsButton");
        RunSeconds(0.7f);
        Assert.Equal(("RETIRE", "Are you sure you want to retire this card?"), (Reader.Text(Confirm + "/Header"), Reader.Text(Confirm + "/Message")));
        // Opening the popup must not post anything; the request waits for the confirmation.
        Assert.Empty(Consumed());
        PressConfirm("LeftButton");
        RunUntil(() => Detail.Carousel.CardCount == copies - 1, "the copy taken out");

        Assert.Equal(new[] { $"session/consume/{copy.instanceId}?retireFor=CREDITS&instanceType=Card&game=QZCCG" }, Consumed());
        // The label is sampled on each of 90 frames to catch the counting itself and not just its
        // result.
        var shown = new List<int>();
        for (var frame = 0; frame < 90; frame++)
        {
            Host.RunFrames(1);
            shown.Add(CreditsShown);
        }
        Assert.Equal(before + price, shown[^1]);
        // A value strictly between the old and new amounts shows that the label counts up instead
        // of jumping.
        Assert.Contains(shown, v => v > before && v < before + price);
        // Equal to its own sorted order, so the amount does not fall at any point.
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.DoesNotContain(Detail.Carousel.Cards, n => n.GetComponentInChildren<TokenView>()?.GetCard()?.instanceId == copy.instanceId);
        // The stack had at least two copies, so one remains and the view stays open.
        Assert.Equal(HangarMain.Mode.DetailsView, Hangar!.CurrentMode);
    }

    [Fact]
    public void Retiring_the_last_copy_leaves_the_detail_view_and_its_stack_leaves_the_collection()
    {
        // Every copy of a secret out of the dropships that hold them.
        ToMenu();
        // Done on the server before the hangar is opened, so the client loads dropships without
        // these cards and the copies can be retired.
        Server.Collections.TakeOutOfDropships(AccountManager.profile!.userId, 310);
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        var stack = StackOf(310);
        // Kept now, because the stack shrinks with each pass and is gone at the end.
        var (templateId, copies) = (stack.GetTemplate()!.cardId, stack.CardCount);
        TapStack(stack);

        for (var left = copies; left > 0; left--)
        {
            // With a single copy left there is nothing to turn to, so the button goes.
            Assert.Equal(left > 1, Shown(View + "/Navigation/NextButton"));
            Reader.Click(Actions + "/RetireForCreditsButton");
            RunSeconds(0.7f);
            PressConfirm("LeftButton");
            // With 3 copies, left runs 3, 2, 1 and the requests expected are 1, 2, 3. The
            // carousel's count is not checked for the last copy, because the view closes then.
            RunUntil(() => Consumed().Count == copies - left + 1 && (left == 1 || Detail.Carousel!.CardCount == left - 1), "the copy retired");
        }
        RunUntil(() => Hangar!.CurrentMode == HangarMain.Mode.CollectionView, "the collection again");

        Assert.False(Hangar!.CollectionView!.Stacks.ContainsKey(templateId));
        // Compared by reference, so it is this very stack that must be gone from the carousel.
        Assert.DoesNotContain(Hangar.CollectionView.Carousel!.CardStacks, n => ReferenceEquals(n.GetComponent<StackedCards>(), stack));
    }

    [Fact]
    public void A_wounded_pilot_offers_its_revival_and_no_retirement_and_a_card_away_on_a_mission_is_refused()
    {
        ToHangar();
        var wounded = Hangar!.CollectionView!.Stacks.Values.First(s => s.Entries.Any(e => e.Card.PvEIsCasualty()));
        TapStack(wounded);

        Assert.Equal("PILOT INJURED\nSEND TO INFIRMARY", Reader.Text(Actions + "/ReviveButton/Label"));
        // A pilot is healed, so of the button's two icons the healing one shows.
        Assert.True(Shown(Actions + "/ReviveButton/HealIcon"));
        Assert.False(Shown(Actions + "/ReviveButton/RepairIcon"));
        Assert.False(Shown(Actions + "/RetireForCreditsButton"));
        Assert.False(Shown(Actions + "/RetireForXPButton"));
        Assert.False(Shown(View + "/Panels/SlottedPanel"));

        // TapStack taps in the collection, so the detail view has to be left before the next
        // stack.
        Reader.Click(HangarCanvas + "/TopBar/BackButton");
        RunUntil(() => Hangar.CurrentMode == HangarMain.Mode.CollectionView, "the collection");
        // The copy away on the mission, out of the dropships that hold it.
        var away = Hangar.CollectionView.Stacks.Values.SelectMany(s => s.Entries).First(e => e.Card.PvEIsOnMission()).Card;
        // A slotted copy offers no retirement, so every slot holding this card is emptied;
        // otherwise the mission rule could not be reached.
        foreach (var dropship in Hangar.GetDropships()!)
        {
            for (var slot = 0; slot < dropship.slottedCards.Length; slot++)
                if (dropship.slottedCards[slot]?.instanceId == away.instanceId)
                    dropship.slottedCards[slot] = null;
        }
        TapStack(StackOf(away.templateId));
        FlipTo(c => c.instanceId == away.instanceId);
        Assert.True(Shown(Actions + "/RetireForCreditsButton"), "a card away on a mission not yet over keeps its retire buttons");
        Reader.Click(Actions + "/RetireForCreditsButton");
        RunSeconds(0.5f);

        // The refusal comes in the general popup with localized texts, not in the confirm panel,
        // and nothing is posted.
        Assert.Equal((Loc.UITexts(CardDetailView.RetireTitleKey), Loc.UITexts(CardDetailView.RetireOnMissionKey)), (PopupTitle, PopupBody));
        Assert.False(Shown(Confirm));
        Assert.Empty(Consumed());
    }

    [Fact]
    public void Retiring_a_copy_for_xp_selects_it_waits_for_another_copy_and_gives_that_one_the_xp()
    {
        ToHangar();
        var stack = SparePilots();
        TapStack(stack);
        FlipTo(Free);
        var retired = Current!;
        // Taken before the retirement as the amount the other copy must gain.
        var gain = retired.XpIfRetired();
        var copies = Detail.Carousel!.CardCount;

        Reader.Click(Actions + "/RetireForXPButton");
        RunSeconds(0.3f);
        Assert.Equal(CardDetailView.SelectedGlow, Detail.SelectedForRetirement!.CardGlowColor);
        // The apply button is visible but disabled while the selected copy is itself in front, as
        // a card cannot receive its own XP.
        Assert.Equal((true, false, "SELECT CARD\nTO RECEIVE XP"), (Shown(Actions + "/ApplyXPButton"), Reader.Get(Actions + "/ApplyXPButton").GetComponent<Button>()!.Interactable, Reader.Text(Actions + "/ApplyXPButton/Label")));
        Assert.False(Shown(Actions + "/RetireForCreditsButton"));
        // A click on the disabled button must not open the popup.
        Reader.Click(Actions + "/ApplyXPButton");
        RunSeconds(0.7f);
        Assert.False(Shown(Confirm));

        // The receiver has to be a different copy; SparePilots guarantees a second free one.
        FlipTo(c => c.instanceId != retired.instanceId && Free(c));
        var target = Current!;
        var xp = target.xp;
        Assert.Equal((true, "APPLY XP TO\nTHIS CARD"), (Reader.Get(Actions + "/ApplyXPButton").GetComponent<Button>()!.Interactable, Reader.Text(Actions + "/ApplyXPButton/Label")));
        Reader.Click(Actions + "/ApplyXPButton");
        RunSeconds(0.7f);
        Assert.Equal("Please confirm that you are ready to proceed with retirement and apply XP to the selected card.", Reader.Text(Confirm + "/Message"));
        PressConfirm("LeftButton");
        RunUntil(() => Detail.Carousel.CardCount == copies - 1, "the retired copy taken out");

        // The retired copy is in the path and the receiver in targetId; swapping them would
        // consume the wrong card.
        Assert.Equal(new[] { $"session/consume/{retired.instanceId}?retireFor=XP&instanceType=Card&game=QZCCG&targetId={target.instanceId}" }, Consumed());
        // The same card object is read again, so the client must have updated it in place.
        Assert.Equal(xp + gain, target.xp);
        Assert.Null(Detail.SelectedForRetirement);
        Assert.False(Shown(Actions + "/ApplyXPButton"));
        Assert.Equal(xp + gain, Server.Collections.Card(AccountManager.profile!.userId, target.instanceId)!.Xp);
    }

    [Fact]
    public void The_track_of_a_seven_rank_pilot_shows_five_ranks_focused_on_the_next_and_lists_what_each_adds()
    {
        ToHangar();
        TapStack(StackOf(200));
        // A copy of rank 1 makes rank 2 the next one, on which the expected states and positions
        // rest.
        FlipTo(c => c.rank == 1);
        var track = Detail.PromotionTrack!;
        RunSeconds(1.5f);

        Assert.Equal(7, Current!.GetRanksRulset()!.TotalRanks);
        // The rule set counts seven ranks, but the track holds five items.
        Assert.Equal(new[] { true, true, true, true, true }, Enumerable.Range(1, 5).Select(r => Shown(Ranks + "/Rank" + r)));
        Assert.Equal(new[] { "RANK 1", "RANK 2\nVETERAN", "RANK 3\nWAR HERO", "RANK 4", "RANK 5\nLEGENDARY" },
            Enumerable.Range(1, 5).Select(r => Reader.Text(Ranks + "/Rank" + r + "/Header")));
        var (current, next, future) = (PromotionTrackItem.State.Current, PromotionTrackItem.State.Next, PromotionTrackItem.State.Future);
        Assert.Equal(new[] { current, next, future, future, future }, track.Items.Select(i => i.CurrentState));
        Assert.Equal("+1 Attack\n+1 Health", Reader.Text(Ranks + "/Rank2/ItemsPanel/Items"));
        // Read raw, because the colour and size tags are part of what is checked.
        Assert.StartsWith("<color=#AA3020>+1 Command Cost</color>\n<size=70%>+<b>", Raw(Ranks + "/Rank3/ItemsPanel/Items"));
        // The first rank at the left, the next one in the middle of the three shown.
        Assert.Equal(track.ItemWidth, track.SnapPosition);
        Assert.Equal(track.ItemWidth, track.CurrentPosition, 1);
        var middle = Reader.Rect(View + "/Panels/PromotionTrack/Viewport").Center.X;
        Assert.Equal(middle, Reader.Rect(Ranks + "/Rank2").Center.X, 1);
        Assert.Matches(@"^XP: \d+ / 100$", Reader.Text(Ranks + "/Rank2/CardXP/Label"));
    }

    [Fact]
    public void A_promotion_plays_on_the_copy_ranks_it_up_and_reads_the_profile_again_so_the_credits_count_down()
    {
        ToMenu();
        var userId = AccountManager.profile!.userId;
        // The 150 XP exceed the 100 that rank 2 of this pilot asks for, so the promote button
        // shows. The card is given before the hangar opens, so that the collection includes it.
        var pilot = Server.Collections.GiveCard(userId, 200, xp: 150).InstanceId;
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        TapStack(StackOf(200));
        FlipTo(c => c.instanceId == pilot);
        var cost = Current!.GetRanksRulset()!.GetRank(2)!.FusionCost;
        var credits = CreditsShown;
        // The node and its name are kept to check afterwards that the same piece returns to the
        // carousel.
        var piece = Detail.Carousel!.GetCurrentToken()!.Node;
        var name = piece.Name;
        Assert.True(Shown(Ranks + "/Rank2/PromoteButton"));
        Assert.Equal("COST " + cost + " CR", Reader.Text(Ranks + "/Rank2/Cost/Text"));

        Reader.Click(Ranks + "/Rank2/PromoteButton");
        RunUntil(() => Detail.IsPromoting, "the promotion");
        // The count is taken after the promotion has begun, so the later search starts two entries
        // earlier to include requests already in the journal.
        var asked = Server.Journal.Entries.Count;
        // Measured in frames: the promotion has to end in fewer than 60 * 3 = 180 of them.
        var started = Host.World.Runtime.Clock.FrameCount;
        RunUntil(() => !Detail.IsPromoting, "the promotion's end");
        // The clips' ends lead it on: well before the container would step over a missing one.
        Assert.True(Host.World.Runtime.Clock.FrameCount - started < 60 * 3, "the promotion waited for a clip end that never came");

        Assert.Equal(new[] { $"session/upgrade/{pilot}" }, Server.Journal.For("session/upgrade/").Select(e => e.Path.TrimStart('/')));
        Assert.Contains(Server.Journal.Entries.Skip(asked - 2), e => e.Method == "GET" && e.Path == "/session/info");
        // The new rank is checked on the client's card and then on the server's, since either
        // could change without the other.
        Assert.Equal(2, Current!.rank);
        Assert.Equal(2, Server.Collections.Card(userId, pilot)!.Rank);
        // The piece is back in the carousel under its own name.
        Assert.Equal((name, Detail.Carousel.Node), (piece.Name, piece.Parent));
        Assert.Equal(PromotionTrackItem.State.Current, Detail.PromotionTrack!.Items[1].CurrentState);
        // Waited for instead of asserted, because the label counts down over several frames.
        RunUntil(() => CreditsShown == credits - cost, "the credits after the promotion");
    }

    [Fact]
    public void The_copys_traits_show_beside_it_and_a_card_without_any_shows_none()
    {
        ToHangar();
        TapStack(StackOf(201));
        RunSeconds(1f);

        var stealth = Reader.Get(View + "/TraitPanels/Trait0");
        Assert.True(stealth.ActiveInHierarchy);
        Assert.Equal("STEALTH", Reader.Text(View + "/TraitPanels/Trait0/Header")!.ToUpperInvariant());
        Assert.Equal(1f, Reader.Get(View + "/TraitPanels").GetComponent<CanvasGroup>()!.Alpha, 2);
        // The panel's right edge may pass the left edge of the previous button by 1 unit at most,
        // so it does not cover the button.
        Assert.True(Reader.Rect(View + "/TraitPanels/Trait0") is var panel && panel.X + panel.Width <= Reader.Rect(View + "/Navigation/PrevButton").X + 1f);

        Reader.Click(HangarCanvas + "/TopBar/BackButton");
        RunUntil(() => Hangar!.CurrentMode == HangarMain.Mode.CollectionView, "the collection");
        // A second stack whose card has no traits shows that the first one's panel does not
        // linger.
        TapStack(StackOf(210));
        RunSeconds(1f);
        Assert.False(Shown(View + "/TraitPanels/Trait0"));
    }

    [Fact]
    public void With_no_xp_boosts_the_button_offers_the_store_and_yes_goes_there()
    {
        ToHangar();
        // Set before the tap, so the view opens with no boosts to offer.
        Hangar!.Collection.xpBoostCount = 0;
        TapStack(SparePilots());
        Assert.False(Shown(Actions + "/XPBoostButton/Badge"));
        // The button is dimmed to the alpha of a default disabled button, yet it still takes the
        // click below, which leads to the store offer.
        Assert.Equal(new Button().DisabledColor.A, Reader.Get(Actions + "/XPBoostButton").GetComponent<CanvasGroup>()!.Alpha);

        Reader.Click(Actions + "/XPBoostButton");
        RunSeconds(0.7f);
        Assert.Equal(("XP BOOST", CardDetailView.NoXPBoostsMessage), (Reader.Text(Confirm + "/Header"), Reader.Text(Confirm + "/Message")));
        Assert.Equal(("NO", "YES"), (Reader.Text(Confirm + "/LeftButton/Text"), Reader.Text(Confirm + "/RightButton/Text")));
        // YES is on the right in this popup, unlike the retirement's confirmation on the left.
        PressConfirm("RightButton");
        RunUntil(() => States.CurrentState is StoreUIState, "the store");
    }

    [Fact]
    public void With_xp_boosts_a_tap_on_one_in_the_picker_applies_it_and_the_xp_rises_by_its_amount()
    {
        ToHangar();
        // Read before any boost is used, as the badge must show one fewer at the end.
        var boosts = Hangar!.GetXPBoostCount();
        TapStack(SparePilots());
        FlipTo(Free);
        var target = Current!;
        var xp = target.xp;
        Assert.Equal(boosts.ToString(CultureInfo.InvariantCulture), Reader.Text(Actions + "/XPBoostButton/Badge/Count"));

        Reader.Click(Actions + "/XPBoostButton");
        RunSeconds(1.5f);
        var picker = Detail.XPBoostPicker!;
        Assert.True(picker.IsOpen);
        // The panels give way to the picker while it is open and come back once a boost is
        // applied.
        Assert.False(Shown(View + "/Panels"));
        var stack = picker.Stacks[0];
        // The last card of the stack is the one expected to be consumed, and its resourceValue is
        // the XP to be gained.
        var boost = (ResourceCard)stack.GetLastCard()!;
        var camera = Reader.Get(HangarPath + "/Cameras/CollectionCamera").GetComponent<Camera>()!;
        var at = camera.WorldToScreenPoint((stack.Node.GetComponentInChildren<TokenView>()?.Node ?? stack.Node).Transform.Position);
        // The picker's stacks are seen through the collection camera too, so the vertical flip is
        // the same as in TapStack.
        Reader.ClickAt(new Vector2(at.X, camera.PixelRect.Y + camera.PixelRect.W - at.Y));
        RunUntil(() => target.xp == xp + boost.resourceValue, "the boost applied");

        // The boost is the card consumed and the pilot is the target, with an instance type of its
        // own instead of Card.
        Assert.Equal(new[] { $"session/consume/{boost.instanceId}?instanceType=CardXPBoost&game=QZCCG&targetId={target.instanceId}&targetTypeId=Card" }, Consumed());
        Assert.False(picker.IsOpen);
        Assert.True(Shown(View + "/Panels"));
        Assert.Equal((boosts - 1).ToString(CultureInfo.InvariantCulture), Reader.Text(Actions + "/XPBoostButton/Badge/Count"));
        Assert.Equal(xp + boost.resourceValue, Server.Collections.Card(AccountManager.profile!.userId, target.instanceId)!.Xp);
    }

    [Fact]
    public void A_revival_the_mission_server_fails_says_the_card_could_not_be_revived()
    {
        // The mission client boots as the session-info answer boots it, the profile and rule set in hand.
        ToMenu();
        // The order matters: the rule set is in place first, BootMissions comes before Me is used,
        // and the profile is announced before the rule set. The hangar is opened once the client
        // reports ready.
        GameShell.UseRuleset(CardClient.Tests.PvE.PvEFixture.ShippedRuleset());
        CardClient.Menu.MenuLinks.BootMissions!();
        CardClient.PvE.PvEClientManager.Me!.OnProfileLoaded();
        CardClient.PvE.PvEClientManager.Me!.OnRulesetLoaded();
        RunUntil(() => CardClient.PvE.PvEClientManager.IsReady, "the mission client");
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        // Scripted before the request is made, so the revival meets a 500 answer.
        Script("pve/revivecard", RouteFault.Answer(500, "down"));
        TapStack(Hangar!.CollectionView!.Stacks.Values.First(s => s.Entries.Any(e => e.Card.PvEIsCasualty())));
        FlipTo(c => c.PvEIsCasualty());

        Reader.Click(Actions + "/ReviveButton");
        RunSeconds(0.5f);
        Assert.Equal((Loc.UITexts(CardDetailView.ReviveTitleKey), Loc.UITexts(CardDetailView.ReviveBodyKey)), (PopupTitle, PopupBody));
        // Accepts the first popup, which sends the request; the same popup then shows the failure
        // text.
        Reader.Click(PopupPath + "/Window/Panel/Buttons/Button1");
        RunUntil(() => PopupBody == "Card could not be revived!  Please try again later.", "the failure popup");

        Assert.Equal(Loc.UITexts(CardDetailView.ReviveTitleKey), PopupTitle);
        // After the failure the card is still a casualty and the button is still there, so the
        // player can try again.
        Assert.True(Current!.PvEIsCasualty());
        Assert.True(Shown(Actions + "/ReviveButton"));
    }
}
