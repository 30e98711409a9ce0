/*
 * Plays the booster popup by clicking UI paths and stepping the host, with 60 frames to a second.
 * Packs and scripted server answers are put in place before PressHangar, so the hangar is entered
 * with them. Most tests then go through OpenAndSample, which presses the booster button and steps
 * until the cards are out, noting when the answer and each card holder came. What follows is
 * checked on the drawn UI, on the popup's own state and on the server's journal and pack list.
 */
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Hangar;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using ResourceType = CardClient.Rules.ResourceCardTemplate.ResourceType;

namespace CardClient.Tests.Hangar;

/// <summary>
/// The booster popup in the running client against the local server, driven by the pointer: a pack opened,
/// its cards flying out and turning face up, sampled frame by frame; the counters; filing the cards into
/// the collection; opening another; the panel shown without packs; openings that fail.
/// </summary>
public sealed class BoosterRoadTests : HangarRoadTest
{
    private const string Popup = HangarCanvas + "/OpenBoosterPopup";
    private const string Bottom = Popup + "/BottomPanel";
    private const string NoPacks = Popup + "/NoBoostersPopup";
    private const string CreditsAmount = HangarCanvas + "/TopBar/Currencies/Credits/Amount";

    private static HangarBoosterPopup Booster => Hangar!.OpenBoosterPopup!;

    private int UserId => AccountManager.profile!.userId;

    /// <summary>
    /// The list of packs is read by GET under the same path, so the method is compared too, and
    /// only POST requests count as openings.
    /// </summary>
    private int Openings => Server.Journal.Entries.Count(e => e.Method == "POST" && e.Path.StartsWith("/session/booster/", StringComparison.Ordinal));

    /// <summary>The first seed whose pack holds a resource card of that type.</summary>
    private int SeedWith(ResourceType type) => Enumerable.Range(1, 1000).First(seed =>
        BoosterOpening.Draw(Server.Collection, seed).Resource is { } resource &&
        Server.Collection.Template(resource.TemplateId) is ResourceCardTemplate template && template.resourceType == type);

    /// <summary>A new pack (the next one the hangar opens) holding a resource card of that type; its cards' template ids.</summary>
    private IReadOnlyList<int> GivePack(ResourceType type)
    {
        // Drawing depends on the seed alone, so drawing here with the seed given to the server
        // tells the pack's contents before it is opened. The ids returned leave out the resource
        // card.
        var seed = SeedWith(type);
        Server.Collections.GiveBoosterPack(UserId, seed);
        return BoosterOpening.Draw(Server.Collection, seed).Cards;
    }

    private void PressBoosters() => Reader.Click(HangarCanvas + "/BottomBar/BoosterPacksButton");

    /// <summary>
    /// The counter is drawn with thousands separators: "1,250" gives 1250. Signs, blanks or missing
    /// text make the parse throw, which fails the test.
    /// </summary>
    private static int Amount(string? text) => int.Parse(text!, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>The frames (counted from the press) at which the opening's answer came and each holder appeared.</summary>
    private (int Opened, List<int> Holders) OpenAndSample(Action? eachFrame = null)
    {
        PressBoosters();
        // The value -1 means no answer yet. Loading has to be seen on before its end counts as the
        // answer; otherwise the frames between the press and the request would pass for one.
        var opened = -1;
        var wasLoading = false;
        var holders = new List<int>();
        // At 60 frames a second this is 40 s. Running out of frames throws, so a caller that gets
        // a result knows that the cards are out.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            Host.Step();
            // Called once after each step, so the sample at index n in a caller's list belongs to
            // frame n, the same numbering as the returned frames.
            eachFrame?.Invoke();
            if (Booster.IsLoading)
                wasLoading = true;
            else if (wasLoading && opened < 0)
                opened = frame;
            // A loop rather than a single check, so that two holders appearing in one frame are
            // both recorded, with the same number.
            while (Booster.Holders.Count > holders.Count)
                holders.Add(frame);
            if (opened >= 0 && Booster.RevealCards)
                return (opened, holders);
        }
        throw new Xunit.Sdk.XunitException("The pack's cards were not all out within 40 s\n" + LastLines());
    }

    /// <summary>
    /// The pattern is also false while there is no current holder, so the wait covers the time
    /// before the first card is in front.
    /// </summary>
    private void RunUntilRevealed() => RunUntil(() => Booster.CurrentHolder is { IsRevealing: false }, "the current card revealed");

    [Fact]
    public void A_pack_opens_its_cards_fly_out_after_two_seconds_half_a_second_apart_and_the_front_one_turns_after_three_quarters_of_a_second()
    {
        ToMenu();
        GivePack(ResourceType.Credit);
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");

        var continueShown = new List<bool>();
        var (opened, holders) = OpenAndSample(() => continueShown.Add(Shown(Bottom + "/ContinueButton")));

        // Four cards, then the credits card: five holders, the first two seconds after the answer, then every half second.
        Assert.Equal(5, holders.Count);
        // Two seconds are 120 frames and half a second is 30, each with one frame of tolerance.
        // The fifth holder thus comes about 240 frames after the answer.
        Assert.InRange(holders[0] - opened, 119, 121);
        Assert.All(holders.Zip(holders.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 29, 31));
        // Continue waits for the last card.
        Assert.DoesNotContain(true, continueShown.Take(holders[^1]));
        Assert.True(Shown(Bottom + "/ContinueButton"));
        // The position counts from the front: the card that came out last is number 1.
        Assert.Equal("1 of 5", Reader.Text(Bottom + "/Position"));
        // The credits card is the last to come out, so it is in front, in its celebration's holder.
        var front = Booster.CurrentHolder!;
        Assert.IsType<ResourceCard>(front.Card);
        Assert.StartsWith("BoosterCelebrationCredits", front.Node.Name, StringComparison.Ordinal);

        // Sampled per frame: face away for 0.75 s, then a half turn over 1 s that eases in and out, ending face up.
        var away = front.Piece!.Transform.LocalRotation;
        var turned = new List<float>();
        for (var frame = 0; frame < 120; frame++)
        {
            // Sampled before the step, so index 0 is the untouched pose and index n the pose after
            // n frames. Degrees ignores the sign of the dot product, because a quaternion and its
            // negative are the same rotation; its result therefore runs from 0 to 180.
            turned.Add(Degrees(away, front.Piece!.Transform.LocalRotation));
            Host.Step();
        }
        // Still for 45 frames; half way round half a second later, face up after a second (60 frames a second).
        Assert.All(turned.Take(45), a => Assert.True(a < 0.1f, "no turn before 0.75 s"));
        // The wait takes 45 frames and the turn 60, so half way falls near index 75 and the end
        // near 105. FindIndex gives -1 when nothing matches, and the range checks catch that
        // before either value is used as an index.
        var halfAt = turned.FindIndex(a => a >= 90f);
        var doneAt = turned.FindIndex(a => a > 179.99f);
        Assert.InRange(halfAt, 74, 77);
        Assert.InRange(doneAt, 104, 107);
        var steps = turned.Zip(turned.Skip(1), (a, b) => b - a).ToList();
        // The small allowance below zero absorbs rounding in the angle, not a real step backwards.
        Assert.All(steps, s => Assert.True(s >= -0.01f, "the turn never goes back"));
        // Compares the step at the middle with one three frames into the turn and one just before
        // its end. A turn at constant speed would have equal steps and fail.
        Assert.True(steps[halfAt] > 4f * steps[48] && steps[halfAt] > 4f * steps[doneAt - 2], "the turn is slow at its ends and fast in the middle");
        Assert.True(turned.Skip(doneAt).All(a => a > 179.99f), "it stays face up");
        Assert.Equal(BoosterPackCardUI.RevealState.IsRevealed, front.State);
    }

    /// <summary>The angle between two rotations, in degrees.</summary>
    private static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_credits_counter_keeps_its_amount_until_the_credits_card_turns_then_counts_up_to_the_read_again_profile()
    {
        ToMenu();
        GivePack(ResourceType.Credit);
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        // Read before the pack is opened, since the server adds the credits as part of the
        // opening.
        var before = Amount(Reader.Text(CreditsAmount));

        var shown = new List<int>();
        OpenAndSample(() => shown.Add(Amount(Reader.Text(CreditsAmount))));

        // The server added the credits and the profile was read again while the cards came out; the counter held.
        var after = AccountManager.profile!.details!.Credits;
        Assert.True(after > before, "the pack's credits are in the profile");
        // The profile already has the higher amount at this point, so an unchanged counter shows
        // that it waits for the card and does not simply follow the profile.
        Assert.All(shown, value => Assert.Equal(before, value));

        var counting = new List<int>();
        for (var frame = 0; frame < 120; frame++)
        {
            Host.Step();
            counting.Add(Amount(Reader.Text(CreditsAmount)));
        }
        Assert.Equal(after, counting[^1]);
        Assert.All(counting.Zip(counting.Skip(1), (a, b) => b - a), step => Assert.True(step >= 0));
        // A count-up of 1.5 s: under way after a second, arrived by its end.
        Assert.InRange(counting[59], before + 1, after - 1);
        // The count-up takes 90 frames, and index 95 is the 96th frame, which leaves a few frames
        // for it to begin.
        Assert.Equal(after, counting[95]);
    }

    [Fact]
    public void Flipping_waits_for_the_reveal_and_a_revealed_card_is_not_turned_again()
    {
        ToMenu();
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        OpenAndSample();

        var first = Booster.CurrentHolder!;
        // Clicked while the first card is still waiting or turning, so the click must have no
        // effect. Two frames are enough for a flip to show, as the same wait after the reveal
        // proves below.
        Reader.Click(Bottom + "/NextButton");
        Host.RunFrames(2);
        Assert.Same(first, Booster.CurrentHolder);

        RunUntilRevealed();
        Reader.Click(Bottom + "/NextButton");
        Host.RunFrames(2);
        var second = Booster.CurrentHolder!;
        Assert.NotSame(first, second);
        // Bringing a card to the front for the first time starts its own reveal, so it is already
        // under way two frames after the click.
        Assert.Equal(BoosterPackCardUI.RevealState.Revealing, second.State);
        Assert.Equal("2 of 5", Reader.Text(Bottom + "/Position"));

        RunUntilRevealed();
        var faceUp = first.Piece!.Transform.LocalRotation;
        Reader.Click(Bottom + "/PrevButton");
        // Two seconds are longer than the 1.75 s of a wait and a turn, so a second reveal of the
        // first card could not go unseen.
        for (var frame = 0; frame < 120; frame++)
        {
            Host.Step();
            Assert.Equal(BoosterPackCardUI.RevealState.IsRevealed, first.State);
            Assert.True(Degrees(faceUp, first.Piece!.Transform.LocalRotation) < 0.01f, "the revealed card is not turned again");
        }
        Assert.Same(first, Booster.CurrentHolder);
    }

    /// <summary>
    /// From "1 of 5" the next arrow counts up, while the previous arrow wraps round to the last
    /// card and counts down from there.
    /// </summary>
    [Theory]
    [InlineData("NextButton", new[] { "2 of 5", "3 of 5", "4 of 5" })]
    [InlineData("PrevButton", new[] { "5 of 5", "4 of 5", "3 of 5" })]
    public void An_arrow_tapped_again_and_again_is_greyed_and_takes_no_tap_while_the_shown_card_turns_and_flips_at_the_first_tap_after(string arrow, string[] positions)
    {
        ToMenu();
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        OpenAndSample();

        var path = Bottom + "/" + arrow;
        var button = Reader.Get(path).GetComponent<Button>()!;
        var at = Reader.Rect(path).Center;
        var shown = Booster.CurrentHolder!;
        var flips = new List<string>();
        // greyedFor counts the frames of the current greyed run. When the arrow lights up, the
        // count moves to lastGreyed and starts again at zero, so the finished run can be stored at
        // the flip that follows.
        var (greyedFor, lastGreyed) = (0, 0);
        var greyedRuns = new List<int>();
        // Pressed on one frame, let go on the next, over and over; sampled every frame.
        for (var frame = 0; frame < 60 * 12 && flips.Count < positions.Length; frame++)
        {
            // The arrow as the last frame drew it: greyed exactly while the shown card is not yet face up.
            var greyed = !button.IsInteractable();
            Assert.Equal(shown.State != BoosterPackCardUI.RevealState.IsRevealed, greyed);
            Assert.Equal(greyed ? button.DisabledColor.A : 1f, Reader.Get(path).GetComponent<CanvasGroup>()!.Alpha);
            Assert.True(Shown(path), "the arrow stays in view");
            if (greyed)
                greyedFor++;
            else if (greyedFor > 0)
                (lastGreyed, greyedFor) = (greyedFor, 0);

            // Even frames press and odd frames let go, so a tap takes two frames and can flip on
            // its second. The arrow's state was read before this input, so it is the state that
            // the tap meets.
            var release = frame % 2 == 1;
            if (release)
                Host.Input.ReleasePointer(at);
            else
                Host.Input.PressPointer(at);
            Host.Step();

            if (Booster.CurrentHolder != shown)
            {
                Assert.True(release && !greyed, "only a tap on a lit arrow flips");
                // The run stored here is the one of the card just left, since shown is replaced
                // only below.
                greyedRuns.Add(lastGreyed);
                flips.Add(Reader.Text(Bottom + "/Position")!);
                shown = Booster.CurrentHolder!;
            }
            else
            {
                Assert.False(release && !greyed, "a tap on a lit arrow is never lost");
            }
        }

        Assert.Equal(positions, flips);
        // Each card held the arrow for its wait and its turn (0.75 s + 1 s), give or take the frame the tap lands on.
        Assert.All(greyedRuns, run => Assert.InRange(run, 100, 110));
    }

    [Theory]
    [InlineData(ResourceType.Credit, false)]
    [InlineData(ResourceType.Xp, true)]
    public void Continue_files_the_cards_and_an_xp_boost_into_the_collection_but_no_credits_card(ResourceType resource, bool resourceFiled)
    {
        ToMenu();
        var templates = GivePack(resource);
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        var boosts = Hangar!.GetXPBoostCount();

        OpenAndSample();
        // Copied before Continue is clicked, because filing the cards empties the holders.
        var cards = Booster.Holders.Select(h => h.Card!).ToList();
        Reader.Click(Bottom + "/ContinueButton");
        // The popup needs some frames to close; 0.6 s is 36 of them.
        RunSeconds(0.6f);

        Assert.False(Shown(Popup));
        Assert.Empty(Booster.Holders);
        var filed = Hangar.CollectionView!.Stacks.Values.SelectMany(s => s.Entries).Select(e => e.Card).ToList();
        foreach (var card in cards.Where(c => c is not ResourceCard))
        {
            Assert.Contains(filed, c => c.instanceId == card.instanceId && c.templateId == card.templateId);
            Assert.Contains(card.instanceId, NewCardManager.GetNewCards());
        }
        // Both sides are sorted, so the order in which the cards flew out does not matter, but
        // duplicates in the pack still have to match in number.
        Assert.Equal(templates.Order(), cards.Where(c => c is not ResourceCard).Select(c => c.templateId).Order());
        var pack = cards.OfType<ResourceCard>().Single();
        // Compared with the expected flag, so the same line demands that an XP boost is filed and
        // that a credits card is not.
        Assert.Equal(resourceFiled, filed.Any(c => c is ResourceCard r && r.resourceType == resource && r.instanceId == pack.instanceId));
        Assert.Equal(boosts + (resourceFiled ? 1 : 0), Hangar.GetXPBoostCount());
        // No piece of the pack is left lying about outside the collection.
        Assert.Empty(Booster.Carousel!.Node.Children);
    }

    [Fact]
    public void Open_another_files_the_cards_and_opens_the_next_pack_until_none_is_left()
    {
        ToMenu();
        GivePack(ResourceType.Credit);
        GivePack(ResourceType.Xp);
        // The scripted list holds just the two packs given above, so the count left after one
        // opening is 1 whatever else the account owns.
        var packs = Server.Collections.BoosterPacks(UserId).TakeLast(2).ToList();
        Script("session/booster/", RouteFault.Answer(200, "[" + string.Join(",", packs) + "]"), "GET");
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");

        OpenAndSample();
        Assert.True(Shown(Bottom + "/OpenAnotherButton"));
        Assert.Equal("1", Reader.Text(Popup + "/Badge/Count"));
        var first = Booster.Holders.Select(h => h.Card!).Where(c => c is not ResourceCard).ToList();

        Reader.Click(Bottom + "/OpenAnotherButton");
        // Stopped at the start of the second opening, so the check below shows that the first pack
        // is filed before the next one arrives.
        RunUntil(() => Booster.IsLoading, "the second opening");
        var filed = Hangar!.CollectionView!.Stacks.Values.SelectMany(s => s.Entries).Select(e => e.Card.instanceId).ToHashSet();
        Assert.All(first, card => Assert.Contains(card.instanceId, filed));
        RunUntil(() => !Booster.IsLoading && Booster.RevealCards && !Booster.IsCreatingCards, "the second pack's cards");

        Assert.Equal(2, Openings);
        // The account may hold other packs, so only the two of this test are looked for; both must
        // be gone from the server.
        Assert.Empty(Server.Collections.BoosterPacks(UserId).Intersect(packs));
        Assert.Equal(5, Booster.Holders.Count);
        Assert.False(Shown(Bottom + "/OpenAnotherButton"));
        Assert.True(Shown(Bottom + "/ContinueButton"));
        Assert.False(Shown(Popup + "/Badge"));
        Assert.False(Shown(HangarCanvas + "/BottomBar/BoosterPacksButton/BadgeCount"));
    }

    [Theory]
    [InlineData("GoToStoreButton", true)]
    [InlineData("DontGoToStoreButton", false)]
    public void Without_packs_the_popup_offers_the_store_and_opens_nothing(string button, bool toStore)
    {
        ToMenu();
        // The empty list is scripted, so the case does not depend on the packs that the account
        // has.
        Script("session/booster/", RouteFault.Answer(200, "[]"), "GET");
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");

        PressBoosters();
        RunSeconds(0.6f);
        Assert.True(Shown(NoPacks));
        Assert.False(Shown("Hangar(Clone)/BoosterStage/Pack"));

        Reader.Click(NoPacks + "/" + button);
        if (toStore)
        {
            RunUntil(() => States.CurrentState?.StateType == UIState.State.Store, "the store");
        }
        else
        {
            RunSeconds(0.6f);
            Assert.False(Shown(Popup));
            Assert.True(IsHangarShown);
        }
        // Holds for both buttons: looking at the popup or going to the store must not send an
        // opening.
        Assert.Equal(0, Openings);
    }

    /// <summary>
    /// The columns are a name used in the failure message, the fault and whether an error is shown.
    /// A server error is reported to the player, while an unreadable or missing answer closes the
    /// popup without a message.
    /// </summary>
    public static TheoryData<string, RouteFault, bool> FailedOpenings => new()
    {
        { "a server error", RouteFault.Answer(500), true },
        { "an answer that is no pack", RouteFault.Answer(200, "<html>"), false },
        { "no answer", new RouteFault { Hold = true }, false },
    };

    [Theory]
    [MemberData(nameof(FailedOpenings))]
    public void A_failed_opening_closes_the_popup_and_keeps_the_pack(string what, RouteFault fault, bool errorShown)
    {
        ToMenu();
        Script("session/booster/", fault, "POST");
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        // Copied, so that a later change to the hangar's own list would show in the comparison.
        var packs = Hangar!.BoosterPacks.ToList();

        PressBoosters();
        // The popup is also hidden before it opens, so the wait for loading has to come first;
        // without it the next wait could end at once.
        RunUntil(() => Booster.IsLoading, "the opening");
        RunUntil(() => !Shown(Popup), "the popup closed after " + what);

        Assert.False(Shown(Popup + "/LoadingIndicator"));
        Assert.Equal(errorShown, ErrorShown is not null);
        Assert.Empty(Booster.Holders);
        // The list is compared when an answer came back; for the answer held back, the checks on
        // the popup and the hangar have to do.
        if (!fault.Hold)
            Assert.Equal(packs, Hangar.BoosterPacks);
        // The hangar answers the pointer again.
        Assert.True(Shown(HangarCanvas + "/BottomBar/BoosterPacksButton"));
        Assert.DoesNotContain(Hangar.CurrencyViews, v => v.IsLocked);
    }

    [Fact]
    public void An_empty_pack_leaves_the_popup_to_continue_from()
    {
        ToMenu();
        Script("session/booster/", RouteFault.Answer(200, "{\"cards\":[],\"resources\":[]}"), "POST");
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");

        // Returns here with no holders at all: the popup reaches its revealed state even when
        // there is nothing to fly out, and so Continue appears.
        OpenAndSample();
        Assert.Empty(Booster.Holders);
        Assert.True(Shown(Bottom + "/ContinueButton"));

        Reader.Click(Bottom + "/ContinueButton");
        RunSeconds(0.6f);
        Assert.False(Shown(Popup));
        // Closing the popup must also release the currency counters when no credits card was there
        // to start a count-up.
        Assert.DoesNotContain(Hangar!.CurrencyViews, v => v.IsLocked);
    }
}
