/*
 * Drives the running client from the menu into the hangar and compares what is on screen with what
 * the server received. Tests of a plain entry call ToHangar. Those that need a fault or a canned
 * answer take the road in steps, ToMenu, then Script, then PressHangar, so that the script stands
 * before the hangar sends its first fetch. RunUntil on IsHangarShown then waits for the loaded
 * state, the end of the loading screen and a ready HangarMain. After that Reader gives the texts
 * and badges, and Fetches the hangar's own requests.
 */
using CardClient.Engine.UI;
using CardClient.Hangar;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Hangar;

/// <summary>The hangar against the local server: its fetches, its collection on screen, its badge and counters, and the way back.</summary>
public sealed class HangarRoadTests : HangarRoadTest
{
    /// <summary>
    /// The default constructor of the base turns the sample collection on, so its extra packs come
    /// on top of the starter ones.
    /// </summary>
    private const int Packs = StarterCollection.BoosterPacks + SampleCollection.ExtraBoosterPacks;

    /// <summary>
    /// Compared as whole strings, so the order of the keys counts too. The upper bound of 768 also
    /// keeps this request in Fetches, which drops inventory requests with a maxItem of -1.
    /// </summary>
    private const string InventoryParam = "{\"minItem\":0,\"maxItem\":768,\"type\":\"Card\",\"platform\":\"NumPlatforms\",\"lang\":\"NumLanguages\"}";
    private const string BoosterParam = "{\"minItem\":0,\"maxItem\":768,\"type\":\"BoosterPack\",\"platform\":\"NumPlatforms\",\"lang\":\"NumLanguages\"}";
    /// <summary>
    /// Unbounded like the requests Fetches leaves out, but kept there because that filter looks at
    /// the inventory path only.
    /// </summary>
    private const string DropshipsParam = "{\"minItem\":0,\"maxItem\":-1,\"type\":\"Dropship\",\"platform\":\"NumPlatforms\",\"lang\":\"NumLanguages\"}";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hangar_button_leads_to_the_collection_with_its_counters_and_badge_and_its_back_button_to_the_menu(bool byKey)
    {
        ToHangar();
        var hangar = Hangar!;
        // Copies of one template share a stack, so distinct template ids are counted: three copies
        // of one card and one of another make 2. Resource cards get no stack and are left out.
        var owned = hangar.Collection.GetCards(0)!.OfType<Card>().Where(c => c is not ResourceCard).Select(c => c.templateId).Distinct().Count();

        var carousel = hangar.CollectionView!.Carousel!;
        Assert.Equal(owned, carousel.CardStacks.Count(s => s.ActiveSelf));
        Assert.True(hangar.Cameras!.ActiveSelf);
        Assert.True(hangar.CurrentMode == HangarMain.Mode.CollectionView);
        // The credits are waited for, since the label may not show the account's amount in the
        // first frame after the hangar is ready.
        RunUntil(() => Reader.Text(HangarCanvas + "/TopBar/Currencies/Credits/Amount") == "1,000", "the credits");
        Assert.Equal("30", Reader.Text(HangarCanvas + "/TopBar/Currencies/Tokens/Amount"));
        Assert.Equal(Packs.ToString(System.Globalization.CultureInfo.InvariantCulture), Reader.Text(HangarCanvas + "/BottomBar/BoosterPacksButton/BadgeCount"));
        Assert.True(Shown(HangarCanvas + "/BottomBar/BoosterPacksButton/BadgeBack"));
        Assert.True(Shown(HangarCanvas + "/BottomBar/FilterButton"));
        Assert.Null(ErrorShown);

        // Both inputs must end in the same way out; the checks below do not depend on which one
        // was used.
        if (byKey)
            Reader.PressKey(CardClient.Engine.Input.Key.Escape);
        else
            Reader.Click(HangarCanvas + "/TopBar/BackButton");
        RunUntil(() => IsOnMainScreen && !States.LoadingScreenVisible && MenuShown, "the menu again");
        Assert.Null(Reader.Find(HangarPath));
        // Leaving must hand the card pieces back to the pool before the hangar's nodes go. A piece
        // destroyed along with its parent would leave the warning searched for below.
        Assert.Empty(CardClient.Pieces.TokenPool.Instance!.GetActiveTokens());
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("TokenView was Destroyed outside of TokenPool", StringComparison.Ordinal));
    }

    [Fact]
    public void Entering_the_hangar_fetches_the_collection_the_packs_and_the_dropships_in_that_order_on_the_session()
    {
        ToHangar();

        var fetches = Fetches();
        // The journal keeps the leading slash, which is trimmed to compare with the bare route
        // names. The arrays are compared in order, so a swapped or repeated fetch fails here.
        Assert.Equal(new[] { "session/inventory/", "session/booster/", "session/dropships/" }, fetches.Select(e => e.Path.TrimStart('/')));
        Assert.All(fetches, e => Assert.Equal("GET", e.Method));
        Assert.Equal(new[] { InventoryParam, BoosterParam, DropshipsParam }, fetches.Select(e => e.Param));
        Assert.All(fetches, e => Assert.Equal(SessionId, e.Header("sessionId")));
        Assert.Equal(6, Hangar!.GetDropships()!.Count);
        Assert.Equal(1 + SampleCollection.ExtraXpBoosts, Hangar.GetXPBoostCount());
    }

    /// <summary>
    /// The body is null in all three rows, so the text has to come from elsewhere: 500 gives its
    /// standard reason phrase, 418 only its number, and the dropships fetch a message of its own.
    /// </summary>
    public static TheoryData<string, int, string?, string> Failures => new()
    {
        // the fetch answered with a fault, its status and body, the popup
        { "session/inventory/", 500, null, "Internal Server Error\n(Code 500)" },
        { "session/booster/", 418, null, "418\n(Code 418)" },
        { "session/dropships/", 503, null, "Server failed to send Dropship Catalog.\n(Code 503)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_shows_its_own_failure_which_no_time_out_replaces_and_the_hangar_still_opens(string route, int status, string? body, string popup)
    {
        ToMenu();
        Script(route, RouteFault.Answer(status, body), "GET");

        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
        Assert.Equal(popup, ErrorShown);
        // Runs one second past the limit. A timer still running for the failed fetch would by then
        // have put the time-out text in the popup.
        RunSeconds(HangarMain.TIMEOUT + 1f);

        Assert.Equal(popup, ErrorShown);
        // One failed fetch does not end the load: the other two are still sent, whichever of the
        // three failed.
        Assert.Equal(3, Fetches().Count);
    }

    [Fact]
    public void A_401_signs_the_player_out_says_so_and_the_load_asks_for_nothing_more()
    {
        ToMenu();
        Script("session/inventory/", RouteFault.Answer(401), "GET");

        PressHangar();
        // Even after the sign-out the hangar must become ready, or this wait would fail.
        RunUntil(() => IsHangarShown, "the hangar");

        Assert.Equal(HangarErrorPopup.UnauthorizedText, ErrorShown);
        Assert.False(AccountManager.IsLoggedIn);
        // Unlike other failures, a 401 ends the load at once: the inventory request is the only
        // one, with no packs or dropships after it.
        Assert.Single(Fetches());
    }

    [Fact]
    public void A_fetch_without_an_answer_times_out_after_fourteen_seconds_of_unscaled_time_even_with_the_game_paused()
    {
        ToMenu();
        Script("session/inventory/", new RouteFault { Hold = true }, "GET");
        PressHangar();
        // The clock is stopped only once the server holds the request, so the pause falls within
        // the wait for the answer and not before it.
        RunUntil(() => Server.Faults.Held("session/inventory/") == 1, "the held inventory request");
        Host.Runtime.Clock.TimeScale = 0f;

        // With a limit of 14 seconds, 13 pass without a popup, and the 2 more below reach 15 and
        // must bring it. Game time stands still throughout, so only unscaled time can end the
        // wait.
        RunSeconds(HangarMain.TIMEOUT - 1f);
        Assert.Null(ErrorShown);
        RunSeconds(2f);
        Assert.Equal(HangarMain.ServerTimedOut, ErrorShown);

        // Game time runs again before the held answer is let go, so that the rest of the load is
        // not run under the pause.
        Host.Runtime.Clock.TimeScale = 1f;
        Server.Faults.ReleaseAll("session/inventory/");
        RunUntil(() => IsHangarShown, "the hangar");
        // The inventory that came too late is dropped; the load went on with the packs and the dropships.
        Assert.Equal(3, Fetches().Count);
        Assert.False(Hangar!.Collection.HaveCards());
        Assert.True(Logs.Has(LogLevel.Warning, "The inventory came after the hangar stopped waiting for it; it is dropped"));
    }

    /// <summary>
    /// The answer is a bare array of pack ids, and its length is the count. With no packs the badge
    /// is hidden, yet its text is still set to 0.
    /// </summary>
    [Theory]
    [InlineData("[]", false, "0")]
    [InlineData("[1,2,3,4,5,6,7,8,9,10,11,12]", true, "12")]
    public void The_booster_badge_shows_the_number_of_unopened_packs_and_hides_at_none(string packs, bool shown, string count)
    {
        ToMenu();
        Script("session/booster/", RouteFault.Answer(200, packs), "GET");

        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");

        Assert.Equal(shown, Shown(HangarCanvas + "/BottomBar/BoosterPacksButton/BadgeBack"));
        Assert.Equal(shown, Shown(HangarCanvas + "/BottomBar/BoosterPacksButton/BadgeCount"));
        Assert.Equal(count, Reader.Text(HangarCanvas + "/BottomBar/BoosterPacksButton/BadgeCount"));
    }

    [Fact]
    public void An_empty_collection_still_reaches_ready_with_an_empty_carousel()
    {
        ToMenu();
        // A successful and complete answer, includesLast being true, that holds no items. It must
        // count as an empty collection and not as a failed fetch, so it leaves a log line but no
        // popup.
        Script("session/inventory/", RouteFault.Answer(200, "{\"bundleData\":[],\"items\":[],\"includesLast\":true}"), "GET");

        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");

        Assert.Empty(Hangar!.CollectionView!.Carousel!.CardStacks);
        Assert.True(Logs.Has(LogLevel.Error, "No cards in collection!"));
        Assert.Null(ErrorShown);
    }
}
