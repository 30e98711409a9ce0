/*
 * Sends the hangar's requests to the local server and checks three sides of each: the callbacks,
 * the error popup and what the server's journal received. Script sets a faulty answer for a route
 * and must come before the step that calls it. Answers arrive over later frames, so each test runs
 * until its callback has been heard before it asserts.
 */
using CardClient.Hangar;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Hangar;

/// <summary>The hangar's requests against the local server: each answers its own callbacks, failures show their status.</summary>
public sealed class HangarRequestTests : HangarRoadTest
{
    // The sample collection's spare copies stand in no dropship: they may be retired.
    private Card[] SpareCards(CardType type)
    {
        // Gathers the ids of all cards that stand in a dropship, passing over empty slots, so that
        // a retirement never takes a card out of one.
        var slotted = Hangar!.GetDropships()!.SelectMany(d => d.slottedCards).Where(c => c is not null).Select(c => c!.instanceId).ToHashSet();
        // Looks only at the first chunk, so at most the first 256 cards; OfType drops its empty
        // places. The hangar must be loaded first.
        return Hangar.Collection.GetCards(0)!.OfType<Card>()
            .Where(c => c.GetTemplate()?.type == type && c.availability is null && !slotted.Contains(c.instanceId)).ToArray();
    }

    private Card OwnedCard(CardType type) => SpareCards(type)[0];

    [Theory]
    [InlineData(500, "Internal Server Error\n(Code 500)", true)]
    [InlineData(418, "418\n(Code 418)", true)]
    [InlineData(401, HangarErrorPopup.UnauthorizedText, false)]
    public void A_failed_retirement_runs_its_failure_callback_and_shows_its_status(int status, string popup, bool stillSignedIn)
    {
        ToHangar();
        Script("session/consume/", RouteFault.Answer(status), "POST");
        var (succeeded, failed) = (0, 0);

        Hangar!.RetireCardForCredits(OwnedCard(CardType.Pilot).instanceId, _ => succeeded++, () => failed++);
        RunUntil(() => failed == 1, "the failure");

        Assert.Equal(0, succeeded);
        Assert.Equal(popup, ErrorShown);
        Assert.Equal(stillSignedIn, AccountManager.IsLoggedIn);
    }

    [Fact]
    public void Two_requests_one_after_the_other_each_hear_their_own_answer()
    {
        ToHangar();
        // Needs three different spare pilots and throws if there are fewer; being different,
        // neither retirement touches a card the other one uses.
        var (pilot, retired, target) = SpareCards(CardType.Pilot) is [var a, var b, var c, ..] ? (a, b, c) : throw new InvalidOperationException("spare pilots");
        var heard = new List<string>();

        Hangar!.RetireCardForCredits(pilot.instanceId, credits => heard.Add("credits " + credits), () => heard.Add("credits failed"));
        // Sent without waiting for the first answer, so both requests are open together and a
        // shared callback would be caught.
        Hangar.RetireCardForXP(retired.instanceId, target.instanceId, xp => heard.Add("xp " + xp), () => heard.Add("xp failed"));
        RunUntil(() => heard.Count == 2, "both answers");

        Assert.Equal(new[] { "credits " + pilot.CreditsIfRetired(), "xp " + retired.XpIfRetired() }, heard);
        var posts = Server.Journal.For("session/consume/").Select(e => e.Target.TrimStart('/')).ToArray();
        Assert.Equal(new[]
        {
            $"session/consume/{pilot.instanceId}?retireFor=CREDITS&instanceType=Card&game=QZCCG",
            $"session/consume/{retired.instanceId}?retireFor=XP&instanceType=Card&game=QZCCG&targetId={target.instanceId}",
        }, posts);
    }

    [Fact]
    public void A_failed_booster_opening_puts_the_pack_back_so_that_the_next_opening_asks_for_the_same_one()
    {
        ToHangar();
        var last = Hangar!.BoosterPacks[^1];
        var packs = Hangar.BoosterPacks.Count;
        // Fails a single opening only, so the second one below reaches the server's normal answer.
        Script("session/booster/", new RouteFault { Status = 500, Times = 1 }, "POST");
        var failed = 0;
        BoosterPack? opened = null;

        // The return value is the number of packs left, already lowered before the server answers;
        // the failure then puts the pack back at the end, where the next opening takes it from.
        Assert.Equal(packs - 1, Hangar.OpenBoosterPack(p => opened = p, () => failed++));
        RunUntil(() => failed == 1, "the failed opening");
        Assert.Equal(last, Hangar.BoosterPacks[^1]);
        Assert.Equal("Internal Server Error\n(Code 500)", ErrorShown);

        Hangar.OpenBoosterPack(p => opened = p, () => failed++);
        RunUntil(() => opened is not null, "the opened pack");

        // The same id twice in the journal shows that the retry asked for the returned pack and
        // not for its neighbour.
        Assert.Equal(new[] { last, last }, Server.Journal.For("session/booster/").Where(e => e.Method == "POST").Select(e => int.Parse(e.Path.Split('/')[^1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.NotEmpty(opened!.cards);
        Assert.Equal((packs - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Reader.Text(HangarCanvas + "/BottomBar/BoosterPacksButton/BadgeCount"));
    }

    [Fact]
    public void Opening_a_pack_when_none_is_left_sends_nothing_and_fails()
    {
        ToMenu();
        // The empty list must be in place before the hangar is opened, since loading it fetches
        // the packs.
        Script("session/booster/", RouteFault.Answer(200, "[]"), "GET");
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        var failed = 0;

        Assert.Equal(0, Hangar!.OpenBoosterPack(_ => { }, () => failed++));

        // Checked before any frame runs: the failure callback is called within OpenBoosterPack
        // itself.
        Assert.Equal(1, failed);
        // A few frames give a request time to show up before the journal is searched for one.
        Host.RunFrames(5);
        Assert.DoesNotContain(Server.Journal.For("session/booster/"), e => e.Method == "POST");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(10, false)]
    [InlineData(99, false)]
    [InlineData(-1, false)]
    public void Only_a_new_id_of_a_starter_or_of_a_complete_dropship_of_the_list_is_sent_and_the_profile_takes_it_once_stored(int id, bool sent)
    {
        ToHangar();
        var (succeeded, failed) = (0, 0);

        Hangar!.SetCurrentDropship(id, () => succeeded++, () => failed++);
        // Ids that are not sent have no callback to wait for, so a few frames pass before the
        // journal is read.
        Host.RunFrames(3);
        if (sent)
            RunUntil(() => succeeded == 1, "the stored profile");

        var puts = Server.Journal.For("virtu2/profiles/").Where(e => e.Method == "PUT").ToList();
        Assert.Equal(sent ? 1 : 0, puts.Count);
        // An id that is not sent is passed over quietly: it raises no failure, and the active
        // dropship stays 0.
        Assert.Equal(0, failed);
        Assert.Equal(sent ? id : 0, Hangar.GetCurrentDropshipID());
        if (sent)
            Assert.Contains($"\"activeDeckId\":{id}", puts[0].Body, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_active_dropship_leaves_the_old_one_and_says_so()
    {
        ToHangar();
        Script("virtu2/profiles/", RouteFault.Answer(500), "PUT");
        var failed = 0;

        // The success callback may be null; the id changes only after the server has stored it, so
        // a refusal has nothing to undo.
        Hangar!.SetCurrentDropship(2, null, () => failed++);
        RunUntil(() => failed == 1, "the refusal");

        Assert.Equal(0, Hangar.GetCurrentDropshipID());
        Assert.Equal(HangarMain.ActiveDropshipRefused + "\n(Code 500)", ErrorShown);
    }

    [Fact]
    public void Without_a_rule_set_the_load_ends_in_its_popup_and_builds_no_card()
    {
        // Scripted before Boot, so that the rule set is missing from the first time it is asked
        // for.
        Script("session/rulesets/", RouteFault.Answer(404), "GET");
        HoldSignedIn("Ace");
        Boot();
        RunToMainScreen();

        States.SetState(UIState.State.Hangar);
        RunUntil(() => IsHangarShown, "the hangar");

        Assert.Equal(HangarMain.RulesetMissing, ErrorShown);
        Assert.Empty(Hangar!.CollectionView!.Carousel!.CardStacks);
        // The inventory is the only fetch listed: without rules the load does not go on to the
        // others.
        Assert.Equal(new[] { "session/inventory/" }, Fetches().Select(e => e.Path.TrimStart('/')));
    }
}
