/*
 * Buys the catalogue's real-money bundle through StoreManager, with a scripted plugin standing
 * where a mobile platform's purchase service would and the local server answering the receipts.
 * The server is given one receipt key and FakePlugin signs with a key the test picks, so a
 * matching key ends in fulfilment and another key in an answer without it. A test signs in, sets
 * Store.Plugin where it needs one, buys, and then compares the result with three records: the
 * purchase requests in the server's journal, the packs the server holds and the receipts the
 * client still keeps.
 */
using CardClient.Engine;
using CardClient.Hangar;
using CardClient.LocalServer;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.Store;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;
using StoreProduct = CardClient.Hangar.StoreProduct;

namespace CardClient.Tests.Hangar;

/// <summary>Real-money offers: not sold on the desktop; through a mobile platform's plugin, its receipt fulfilled by the store service, kept until answered.</summary>
public sealed class StoreRealMoneyTests : MainScreenTest
{
    /// <summary>
    /// Thirty-two bytes counting up from 7 to 38. It is static because the constructor passes it to
    /// the base class, where no instance member can be read yet.
    /// </summary>
    private static readonly byte[] ReceiptKey = Enumerable.Range(7, 32).Select(i => (byte)i).ToArray();

    public StoreRealMoneyTests()
        : base(new LocalServerOptions { StoreReceiptKey = ReceiptKey })
    {
    }

    /// <summary>A mobile platform's purchase service: it connects as told, answers each purchase with the code given, and signs its receipts with the key given.</summary>
    private sealed class FakePlugin(byte[] key) : IPurchasePlugin
    {
        /// <summary>
        /// The settings can be changed after the plugin is handed to the store, which lets one test
        /// fail a connect and then allow the next on the same plugin.
        /// </summary>
        public bool ConnectOk = true;
        public int Code = PluginPurchase.Ok;
        public int Connects;
        public int Purchases;

        public string? Method => "Google";

        public string? SkuOf(StoreProduct product) => product.SKU_Google;

        /// <summary>
        /// Answers before it returns, so a connect needs no frames of its own to finish.
        /// </summary>
        public void Connect(Action<bool, string> done)
        {
            Connects++;
            done(ConnectOk, ConnectOk ? "connected" : "billing unavailable");
        }

        public void Buy(string sku, Action<PluginPurchase> done)
        {
            // Counted before the receipt is made, so the first order is "order-1" and a later
            // purchase on the same plugin gets a different id.
            Purchases++;
            // Only the Ok code carries a receipt, and that receipt names the real bundle whatever
            // sku was asked for. Any other code gives a null receipt with the same message, so
            // tests tell these cases apart by the code alone.
            done(Code == PluginPurchase.Ok
                ? new PluginPurchase(Code, StoreReceipt.Signed("order-" + Purchases, StoreCatalogue.RealBundle, key))
                : new PluginPurchase(Code, null, "cancelled"));
        }
    }

    private static StoreManager Store => StoreManager.Instance;

    /// <summary>
    /// Counts requests by method and path, whatever they were answered: a submission met by a
    /// scripted 500 is counted too.
    /// </summary>
    private int PurchasesSent => Server.Journal.Entries.Count(e => e.Method == "POST" && e.Path == "/purchase");

    /// <summary>
    /// Read from the server's collection, not from the client's view of it. It needs a signed-in
    /// profile.
    /// </summary>
    private int Packs => Server.Collections.BoosterPacks(AccountManager.profile!.userId).Count;

    private void SignedInWithCatalogue()
    {
        HoldSignedIn("Ace");
        MainMenuUI.IntroPlayed = true;
        ShowMainScreen();
        // Null means not answered yet, which keeps a load that failed apart from one still on its
        // way.
        bool? loaded = null;
        Store.LoadCatalogue(ok => loaded = ok);
        RunUntil(() => loaded is not null, "the catalogue");
        Assert.True(loaded);
    }

    /// <summary>
    /// Starts the purchase and runs frames until its callback has come, so callers get the final
    /// result as if the call were synchronous.
    /// </summary>
    private StorePurchaseResult BuyBundle()
    {
        StorePurchaseResult? result = null;
        Store.PurchaseReal(StoreCatalogue.RealBundle, r => result = r);
        RunUntil(() => result is not null, "the purchase");
        return result!.Value;
    }

    [Fact]
    public void On_the_desktop_a_real_money_offer_is_not_sold_and_nothing_is_sent()
    {
        SignedInWithCatalogue();
        var bundle = (StoreProduct)Store.FindProductByID(StoreCatalogue.RealBundle)!;

        // No plugin has been set in this test, and that is what makes it the desktop case.
        Assert.False(Store.SoldForRealMoney(bundle));
        Assert.Equal(StorePurchaseResult.NotSold, BuyBundle());
        Assert.Equal(0, PurchasesSent);
    }

    /// <summary>
    /// The columns are a label, the plugin's code, the expected result, the purchase requests sent
    /// and the packs gained. Code 6 is neither Ok nor Cancelled and must end as Failed, still with
    /// nothing sent because there is no receipt to send.
    /// </summary>
    public static TheoryData<string, int, StorePurchaseResult, int, int> Flows => new()
    {
        { "bought", PluginPurchase.Ok, StorePurchaseResult.Fulfilled, 1, 5 },
        { "cancelled", PluginPurchase.Cancelled, StorePurchaseResult.Cancelled, 0, 0 },
        { "refused by the platform", 6, StorePurchaseResult.Failed, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void A_platform_purchase_is_fulfilled_by_its_receipt_and_a_cancel_sends_nothing(string _, int code, StorePurchaseResult expected, int sent, int packs)
    {
        SignedInWithCatalogue();
        Store.Plugin = new FakePlugin(ReceiptKey) { Code = code };
        // Taken after sign-in, since the tests compare the gain and not the total.
        var before = Packs;

        Assert.Equal(expected, BuyBundle());

        Assert.Equal(sent, PurchasesSent);
        Assert.Equal(before + packs, Packs);
        Assert.Empty(StoreManager.KeptReceipts());
        Assert.False(Store.PurchasePending);
    }

    [Fact]
    public void A_receipt_the_service_does_not_fulfil_is_answered_and_not_kept()
    {
        SignedInWithCatalogue();
        // Signed by a key the service does not know: the service answers, it does not fulfil.
        Store.Plugin = new FakePlugin(new byte[32]);
        var before = Packs;

        // NotFulfilled is an answer, unlike Failed, so the receipt is finished with and must not
        // stay in the kept list.
        Assert.Equal(StorePurchaseResult.NotFulfilled, BuyBundle());

        Assert.Equal(before, Packs);
        Assert.Empty(StoreManager.KeptReceipts());
    }

    [Fact]
    public void A_failed_connect_is_tried_again_on_the_next_purchase()
    {
        SignedInWithCatalogue();
        var plugin = new FakePlugin(ReceiptKey) { ConnectOk = false };
        Store.Plugin = plugin;

        // The first purchase ends at the connect and never reaches Buy. That is why the counts
        // below are two connects but a single platform purchase.
        Assert.Equal(StorePurchaseResult.Failed, BuyBundle());
        plugin.ConnectOk = true;
        Assert.Equal(StorePurchaseResult.Fulfilled, BuyBundle());

        Assert.Equal(2, plugin.Connects);
        Assert.Equal(1, plugin.Purchases);
    }

    [Fact]
    public void A_receipt_whose_submission_fails_is_kept_and_sent_again_after_sign_in_until_answered()
    {
        SignedInWithCatalogue();
        Store.Plugin = new FakePlugin(ReceiptKey);
        var before = Packs;
        Server.Faults.Set("purchase", RouteFault.Answer(500, "down"));

        Assert.Equal(StorePurchaseResult.Failed, BuyBundle());
        // The purchase id of this one kept receipt is compared with every submission at the end of
        // the test.
        var kept = Assert.Single(StoreManager.KeptReceipts());
        Assert.Equal(StoreCatalogue.RealBundle, kept.ProductId);
        Assert.True(EngineRuntime.Current.Store.HasKey(StoreManager.KeptReceiptsKey));

        // Still down: it stays kept.
        Store.SubmitKeptReceipts();
        RunUntil(() => PurchasesSent == 2, "the second submission");
        // The request can be in the journal before the client has handled its answer, so a few
        // frames pass before the receipt is checked to be still kept.
        Host.RunFrames(5);
        Assert.Single(StoreManager.KeptReceipts());

        Server.Faults.Clear("purchase");
        Store.SubmitKeptReceipts();
        RunUntil(() => StoreManager.KeptReceipts().Count == 0, "the kept receipt answered");

        // Three submissions were made, two met by the 500 and one answered, yet the gain is one
        // bundle of five packs.
        Assert.Equal(before + 5, Packs);
        // Every submission carried the kept purchase id, so the service fulfils it once.
        Assert.All(Server.Journal.Entries.Where(e => e.Path == "/purchase"), e => Assert.Contains("PurchaseId=" + kept.PurchaseId, e.Query));
    }

    [Fact]
    public void In_the_store_a_failed_connect_is_tried_again_as_it_opens_again_and_the_bundle_is_then_bought_by_its_price_button()
    {
        const string offer = StoreScreenTests.CashOffer;
        HoldSignedIn("Ace");
        MainMenuUI.IntroPlayed = true;
        ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        var plugin = new FakePlugin(ReceiptKey) { ConnectOk = false };
        // Set before the store is opened, because opening it is what makes the connect counted
        // below.
        Store.Plugin = plugin;

        void OpenStore()
        {
            Reader.Click(MenuPath + "/StoreButton");
            RunUntil(() => Reader.Find(offer) is { ActiveInHierarchy: true } && !UIStateManager.Instance.LoadingScreenVisible, "the store's offers");
            Host.RunFrames(2);
        }
        bool CashButtonUsable() => Reader.Find(offer + "/CashButton")!.GetComponent<CardClient.Engine.UI.Button>()!.IsInteractable();

        OpenStore();
        Assert.Equal(1, plugin.Connects);
        Assert.False(CashButtonUsable());
        // The button is unusable but the offer is not marked as not sold: a failed connect may
        // succeed next time, a platform without sales would not.
        Assert.False(Shown(offer + "/NotSold"));
        Reader.Click(StoreScreenTests.Canvas + "/BackButton");
        RunUntil(() => IsOnMainScreen && MenuShown, "the menu again");

        plugin.ConnectOk = true;
        OpenStore();
        Assert.Equal(2, plugin.Connects);
        Assert.True(CashButtonUsable());
        var before = Packs;

        // Real money has no confirmation of its own: the platform's purchase is it.
        Reader.Click(offer + "/CashButton");
        RunUntil(() => Shown(StoreScreenTests.Result), "the result dialog");
        Assert.Equal(StoreTexts.SucceededHeader, Reader.Text(StoreScreenTests.Result + "/Panel/Header"));
        Assert.Equal(1, plugin.Purchases);
        Assert.Equal(before + 5, Packs);
    }
}
