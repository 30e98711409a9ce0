/*
 * Drives the store screen by clicks and reads back what its nodes show, while the server's journal
 * tells what was really sent. Most tests first reach the menu with the sign-in catalogue already
 * loaded, then script a fault or set the tokens, and only then open the store, which downloads the
 * catalogue again. From there a purchase goes from the offer's button to the confirmation, the
 * blocker and the result dialog. The node paths at the top are shared with the other store tests.
 */
using System.Globalization;
using CardClient.Fx;
using CardClient.Hangar;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.Store;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Tests.Hangar;

/// <summary>The store screen in the running client, driven by the pointer: its offers, the purchase dialogs, the pending blocker and the catalogue's failures.</summary>
public sealed class StoreScreenTests : HangarRoadTest
{
    /// <summary>
    /// Paths run from the scene name down through node names, so renaming or moving a node in the
    /// store scene breaks the tests that use them.
    /// </summary>
    public const string Canvas = StoreUI.SceneName + "/Canvas";
    public const string Offers = Canvas + "/Scroller/Viewport/Content";
    /// <summary>
    /// Offers are named by position: the token pack must stay first and the real-money bundle
    /// second.
    /// </summary>
    public const string TokenOffer = Offers + "/Offer0";
    public const string CashOffer = Offers + "/Offer1";
    public const string Confirmation = Canvas + "/ConfirmationDialog";
    public const string Result = Canvas + "/PostPurchaseDialog";
    public const string TokensShown = Canvas + "/Header/Currencies/Tokens/Amount";

    private int PurchasesSent => Requests("POST", "/purchase").Count;

    private int CataloguesAsked => Requests("GET", "/product").Count;

    private int Packs => Server.Collections.BoosterPacks(AccountManager.profile!.userId).Count;

    /// <summary>
    /// Null while the store scene or its component is not there, so it can be polled before the
    /// store has opened.
    /// </summary>
    private StoreUI? StoreScreen => Reader.Find(StoreUI.SceneName)?.GetComponent<StoreUI>();

    /// <summary>
    /// The state can be loaded while the loading screen still covers it, so a click is held back
    /// until both agree and the component exists.
    /// </summary>
    private bool IsStoreShown => States.CurrentState is StoreUIState { IsLoaded: true } && !States.LoadingScreenVisible && StoreScreen is not null;

    /// <summary>
    /// The menu of a new player once the catalogue asked for after sign-in has come: the menu's store guide
    /// then stands over the menu, and a fault scripted afterwards meets only the store screen's own download.
    /// </summary>
    private void ToStoreMenu()
    {
        ToMenu(newPlayer: true);
        RunUntil(() => CataloguesAsked == 1 && StoreManager.Instance.HasCatalogue, "the catalogue after sign-in");
        Host.RunFrames(2);
    }

    /// <summary>The menu's Store button pressed and the store waited for until its catalogue has been answered.</summary>
    private void OpenStore()
    {
        Reader.Click(MenuPath + "/StoreButton");
        // IsStoreShown is tested first because it guarantees that StoreScreen is not null for the
        // second half.
        RunUntil(() => IsStoreShown && StoreScreen!.CatalogueAnswered, "the store and its catalogue");
        Host.RunFrames(2);
    }

    /// <summary>
    /// Changes the account on the server, then tells the client its profile changed and waits until
    /// the new count has been read. Without the wait a test could open the store on the old count.
    /// </summary>
    private void SetTokens(int tokens)
    {
        Server.State.Change(Server.State.FindAccount(AccountManager.profile!.userId)!, a => a.GameProfile.tokens = tokens);
        AccountManager.OnPlayerProfileChanged();
        RunUntil(() => AccountManager.profile!.details!.Tokens == tokens, "the new token count");
    }

    /// <summary>
    /// A missing bank, group or source makes this false and throws nothing. Inactive nodes are
    /// searched too, so a source counts by whether it plays, not by whether its node is active.
    /// </summary>
    private static bool Playing(string sound) =>
        AudioManager.Bank?.FindGroup(sound)?.Node.GetComponentsInChildren<CardClient.Engine.Audio.AudioSource>(includeInactive: true).Any(s => s.IsPlaying) == true;

    [Fact]
    public void The_25_token_pack_bought_by_clicks_is_confirmed_charged_once_and_the_tokens_count_down_to_what_is_left()
    {
        // The catalogue comes after sign-in, for the menu's guide, and again as the store opens.
        ToStoreMenu();
        OpenStore();
        Assert.Equal(2, CataloguesAsked);
        Assert.Equal("BOOSTER PACK", Reader.Text(TokenOffer + "/Name"));
        Assert.Equal("25", Reader.Text(TokenOffer + "/TokenButton/Price"));
        Assert.False(Shown(TokenOffer + "/CashButton"));
        RunUntil(() => Reader.Text(TokensShown) == "30", "the tokens shown");
        var packs = Packs;

        Reader.Click(TokenOffer + "/TokenButton");
        Host.RunFrames(2);
        Assert.True(Shown(Confirmation));
        Assert.Equal("Do you want to buy 'Booster Pack'?", Reader.Text(Confirmation + "/Panel/ProductLabel"));
        Assert.Equal("25", Reader.Text(Confirmation + "/Panel/Price/Amount"));
        // Opening the confirmation must not send anything yet. The request belongs to the confirm
        // button, and the store tutorial is likewise still open at this point.
        Assert.Equal(0, PurchasesSent);
        Assert.False(CardClient.Tutorial.TutorialManager.HasCompletedTutorial(CardClient.Tutorial.Tutorials.StoreTutorial));

        Reader.Click(Confirmation + "/Panel/ConfirmButton");
        var frames = 0;
        // Gathers each text the counter shows, starting before the dialog is up, because the
        // countdown may begin while the blocker is still there.
        var seen = new HashSet<string>();
        RunUntil(() =>
        {
            frames++;
            seen.Add(Reader.Text(TokensShown)!);
            return Shown(Result);
        }, "the result dialog");
        // The blocker dims the screen for at least two seconds, whatever the store's speed.
        Assert.True(frames >= 2 * 60 - 2, $"the result came after {frames} frames");
        Assert.Equal(StoreTexts.SucceededHeader, Reader.Text(Result + "/Panel/Header"));
        Assert.Equal(StoreTexts.SucceededMessage, Reader.Text(Result + "/Panel/Message"));
        Assert.True(Shown(Result + "/Panel/Buttons/GoToHangarButton"));
        Assert.Equal(1, PurchasesSent);
        Assert.Equal(packs + 1, Packs);
        Assert.True(CardClient.Tutorial.TutorialManager.HasCompletedTutorial(CardClient.Tutorial.Tutorials.StoreTutorial));

        // The profile read again, the counter counts down through the values between.
        RunUntil(() =>
        {
            seen.Add(Reader.Text(TokensShown)!);
            return Reader.Text(TokensShown) == "5";
        }, "the tokens counted down");
        // From 30 down to 5 at least one value strictly between must have been seen, such as 17. A
        // counter that jumped would leave only the two ends.
        Assert.Contains(seen, t => int.Parse(t, CultureInfo.InvariantCulture) is > 5 and < 30);
        // The 5 tokens left no longer cover the price of 25, so the price takes the disabled
        // colour.
        Assert.Equal(BuyBoosterPackGroup.DisabledTextColor, Reader.Find(TokenOffer + "/TokenButton/Price")!.GetComponent<CardClient.Engine.UI.Label>()!.Color);

        Reader.Click(Result + "/Panel/Buttons/CloseButton");
        Host.RunFrames(2);
        Assert.False(Shown(Result));
        Assert.False(Shown(Canvas + "/Blocker"));
    }

    /// <summary>
    /// Both sides of the limit: 24 is one token short of the price, 25 is exactly enough.
    /// </summary>
    [Theory]
    [InlineData(24, false)]
    [InlineData(25, true)]
    public void Tokens_below_the_price_show_insufficient_funds_and_send_nothing_while_the_exact_price_asks_to_confirm(int tokens, bool confirms)
    {
        ToStoreMenu();
        SetTokens(tokens);
        OpenStore();

        Reader.Click(TokenOffer + "/TokenButton");
        Host.RunFrames(2);

        // Exactly one of the two dialogs may be up, so both are checked against the same flag.
        Assert.Equal(confirms, Shown(Confirmation));
        Assert.Equal(!confirms, Shown(Result));
        if (!confirms)
        {
            Assert.Equal(StoreTexts.InsufficientFundsHeader, Reader.Text(Result + "/Panel/Header"));
            Assert.Equal("You need 25 tokens to purchase Booster Pack. Come back when you have more tokens!", Reader.Text(Result + "/Panel/Message"));
            Assert.False(Shown(Result + "/Panel/Buttons/GoToHangarButton"));
            Assert.True(Playing(AudioPlayer.AUDIO_BUTTON_INVALID));
            Reader.Click(Result + "/Panel/Buttons/CloseButton");
        }
        else
        {
            Reader.Click(Confirmation + "/Panel/CancelButton");
        }
        Host.RunFrames(2);
        Assert.False(Shown(Canvas + "/Blocker"));
        // Closing either dialog must end the purchase flow as well as hide the blocker, or the
        // screen would still count as busy.
        Assert.False(StoreScreen!.FlowRunning);
        Assert.Equal(0, PurchasesSent);
    }

    [Fact]
    public void While_a_purchase_is_pending_the_blocker_takes_a_second_press_and_only_one_purchase_is_sent()
    {
        ToStoreMenu();
        // The server holds its answer, which keeps the purchase pending for as long as the test
        // needs.
        Script("purchase", new RouteFault { Hold = true }, "POST");
        OpenStore();

        Reader.Click(TokenOffer + "/TokenButton");
        Host.RunFrames(2);
        Reader.Click(Confirmation + "/Panel/ConfirmButton");
        RunUntil(() => Server.Faults.Held("purchase") == 1, "the held purchase");
        Assert.True(Shown(Canvas + "/Blocker/Pending"));

        var button = Reader.Rect(TokenOffer + "/TokenButton").Center;
        // The topmost node at the button's centre must be the blocker, so the press below, aimed
        // at a screen point, lands on it and not on the button.
        Assert.Equal("Blocker", Reader.TopNodeAt(button)!.Name);
        Reader.ClickAt(button);
        Host.RunFrames(2);
        Assert.False(Shown(Confirmation));

        Server.Faults.ReleaseAll("purchase");
        RunUntil(() => Shown(Result), "the result dialog");
        Assert.Equal(StoreTexts.SucceededHeader, Reader.Text(Result + "/Panel/Header"));
        // Counted after the release, so a second request set off by the extra press would show up
        // here.
        Assert.Equal(1, PurchasesSent);
    }

    /// <summary>
    /// Four ways to fail that must look the same to the player: a server error, a readable refusal,
    /// an unreadable body and no answer at all.
    /// </summary>
    public static TheoryData<RouteFault> FailedPurchases => new()
    {
        RouteFault.Answer(500),
        RouteFault.Answer(200, "{\"fulfillment\":false}"),
        RouteFault.Answer(200, "not json"),
        // No answer: the request's time-out ends the wait.
        new RouteFault { Hold = true },
    };

    [Theory]
    [MemberData(nameof(FailedPurchases))]
    public void A_purchase_that_fails_says_purchase_incomplete_and_leaves_the_tokens_shown(RouteFault fault)
    {
        ToStoreMenu();
        Script("purchase", fault, "POST");
        OpenStore();

        Reader.Click(TokenOffer + "/TokenButton");
        Host.RunFrames(2);
        Reader.Click(Confirmation + "/Panel/ConfirmButton");
        RunUntil(() => Shown(Result), "the result dialog");

        Assert.Equal(StoreTexts.IncompleteHeader, Reader.Text(Result + "/Panel/Header"));
        Assert.Equal(StoreTexts.IncompleteMessage, Reader.Text(Result + "/Panel/Message"));
        Assert.False(Shown(Result + "/Panel/Buttons/GoToHangarButton"));
        Assert.True(Playing(AudioPlayer.AUDIO_BUTTON_INVALID));
        // A failed purchase charges nothing, so the counter still shows the new player's 30.
        Assert.Equal("30", Reader.Text(TokensShown));
        // Lets go of the request in the held case, so it does not stay waiting on the server after
        // the test.
        Server.Faults.ReleaseAll("purchase");
    }

    /// <summary>
    /// A readable catalogue without anything to show says there are no offers, even when it lists a
    /// product this screen does not present. An error, an unreadable body or silence says the store
    /// is unreachable.
    /// </summary>
    public static TheoryData<RouteFault, string> EmptyCatalogues => new()
    {
        { RouteFault.Answer(200, ""), StoreTexts.NoOffers },
        { RouteFault.Answer(200, "[]"), StoreTexts.NoOffers },
        { RouteFault.Answer(200, "[{\"ProductID\":\"something_else\",\"Title\":\"Other\"}]"), StoreTexts.NoOffers },
        { RouteFault.Answer(500), StoreTexts.Unreachable },
        { RouteFault.Answer(200, "not json"), StoreTexts.Unreachable },
        { new RouteFault { Hold = true }, StoreTexts.Unreachable },
    };

    [Theory]
    [MemberData(nameof(EmptyCatalogues))]
    public void An_empty_or_failed_catalogue_shows_no_offers_and_says_which(RouteFault fault, string text)
    {
        ToStoreMenu();
        Script("product", fault, "GET");
        // Pressed here and not through OpenStore, which waits for the catalogue's answer and would
        // miss the loading text.
        Reader.Click(MenuPath + "/StoreButton");
        RunUntil(() => IsStoreShown, "the store");
        // Only a held answer is sure to be outstanding still; in the other cases it may already
        // have come.
        if (fault.Hold)
            Assert.Equal(StoreTexts.Loading, Reader.Text(Canvas + "/NoProducts"));

        RunUntil(() => StoreScreen!.CatalogueAnswered, "the catalogue's answer or its time-out");
        Host.RunFrames(2);

        Assert.Equal(text, Reader.Text(Canvas + "/NoProducts"));
        Assert.True(Shown(Canvas + "/NoProducts"));
        Assert.False(Shown(TokenOffer));
        Assert.False(Shown(CashOffer));
        Server.Faults.ReleaseAll("product");

        // The back button still leads to the menu.
        Reader.Click(Canvas + "/BackButton");
        RunUntil(() => IsOnMainScreen && MenuShown, "the menu again");
    }

    [Fact]
    public void The_real_money_offer_shows_its_own_currency_and_is_not_sold_on_the_desktop()
    {
        ToStoreMenu();
        OpenStore();

        Assert.Equal("BOOSTER BUNDLE", Reader.Text(CashOffer + "/Name"));
        Assert.Equal("4.99 EUR", Reader.Text(CashOffer + "/CashButton/Price"));
        Assert.Equal(StoreTexts.NotSoldHere, Reader.Text(CashOffer + "/NotSold"));
        Assert.True(Shown(CashOffer + "/NotSold"));
        Assert.False(Shown(CashOffer + "/TokenButton"));

        // The press must start nothing: no blocker, no running flow and no request.
        Reader.Click(CashOffer + "/CashButton");
        Host.RunFrames(2);
        Assert.False(Shown(Canvas + "/Blocker"));
        Assert.False(StoreScreen!.FlowRunning);
        Assert.Equal(0, PurchasesSent);
    }
}
