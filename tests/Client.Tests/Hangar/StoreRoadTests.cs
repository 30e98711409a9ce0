/*
 * Takes purchases from the client to a local server that keeps its world in a database file,
 * unique to each test instance. One test goes through the screens, from the store's button to the
 * opened pack, then restarts both sides on the same file to see what was stored. The others call
 * StoreManager directly to check which purchases are refused without a request and how catalogue
 * answers are read. Dispose deletes the file once the base class has shut down.
 */
using CardClient.Hangar;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.Store;
using CardClient.Net;

namespace CardClient.Tests.Hangar;

/// <summary>The store in the running client against the local server: a pack bought by clicks in the store and opened in the hangar, kept across a restart of client and server; the funds and pending checks; the catalogue's answers.</summary>
public sealed class StoreRoadTests : HangarRoadTest
{
    /// <summary>
    /// The packs an account starts with under these options, a fixed number that the badge and
    /// server counts are measured against.
    /// </summary>
    private const int Packs = StarterCollection.BoosterPacks + SampleCollection.ExtraBoosterPacks;

    private readonly string _world;

    /// <summary>
    /// The path is needed twice, by the base class's options and by the field, so it is made here
    /// once and passed on to the private constructor.
    /// </summary>
    public StoreRoadTests()
        : this(Path.Combine(Path.GetTempPath(), "cardclient-store-" + Guid.NewGuid().ToString("N") + ".db"))
    {
    }

    // On a world file, so that the server can be started again on what it stored.
    private StoreRoadTests(string world)
        : base(Options(world))
    {
        _world = world;
    }

    /// <summary>
    /// Used for the first start and for the restart alike, so both open the same file with the same
    /// sample collection.
    /// </summary>
    private static CardClient.LocalServer.LocalServerOptions Options(string world) => new() { SampleCollection = true, DatabasePath = world };

    private static StoreManager Store => StoreManager.Instance;

    private int PurchasesSent => Server.Journal.Entries.Count(e => e.Method == "POST" && e.Path == "/purchase");

    private void LoadCatalogue()
    {
        bool? loaded = null;
        Store.LoadCatalogue(ok => loaded = ok);
        RunUntil(() => loaded is not null, "the catalogue");
        Assert.True(loaded);
    }

    /// <summary>
    /// Runs no frames, so it returns a result only if the callback came before Purchase returned,
    /// and null if the purchase is still on its way. A test that gets a refusal from it has
    /// therefore shown that the refusal was immediate.
    /// </summary>
    private StorePurchaseResult? Buy(string productId, StoreCurrencyType currency)
    {
        StorePurchaseResult? result = null;
        Store.Purchase(productId, currency, r => result = r);
        return result is null ? null : result;
    }

    [Fact]
    public void A_pack_bought_by_clicks_in_the_store_opens_in_the_hangars_booster_popup_and_its_cards_stay_in_the_collection_after_a_restart()
    {
        ToMenu();
        Reader.Click(MenuPath + "/StoreButton");
        RunUntil(() => Reader.Find(StoreScreenTests.TokenOffer) is { ActiveInHierarchy: true } && !States.LoadingScreenVisible, "the store's offers");
        Reader.Click(StoreScreenTests.TokenOffer + "/TokenButton");
        RunUntil(() => Shown(StoreScreenTests.Confirmation), "the confirmation");
        Reader.Click(StoreScreenTests.Confirmation + "/Panel/ConfirmButton");
        RunUntil(() => Shown(StoreScreenTests.Result), "the result dialog");
        Assert.Equal(StoreTexts.SucceededHeader, Reader.Text(StoreScreenTests.Result + "/Panel/Header"));
        // The dialog can appear before the profile has been read again, so the lower token count
        // is waited for and not asserted at once.
        RunUntil(() => AccountManager.profile!.details!.Tokens == StarterCollection.Tokens - 25, "the new token count");

        Reader.Click(StoreScreenTests.Result + "/Panel/Buttons/GoToHangarButton");
        RunUntil(() => IsHangarShown, "the hangar");
        Assert.Equal((Packs + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Reader.Text(HangarCanvas + "/BottomBar/BoosterPacksButton/BadgeCount"));

        // The newest pack, the one bought, is opened through the booster popup and its cards filed by Continue.
        var userId = AccountManager.profile!.userId;
        // The server lists packs with the newest last.
        var bought = Server.Collections.BoosterPacks(userId)[^1];
        Reader.Click(HangarCanvas + "/BottomBar/BoosterPacksButton");
        var popup = Hangar!.OpenBoosterPopup!;
        RunUntil(() => popup.RevealCards && Shown(HangarCanvas + "/OpenBoosterPopup/BottomPanel/ContinueButton"), "the pack's cards out");
        // Resource cards are left out, so only the other cards' instance ids are looked for in the
        // collection.
        var newCards = popup.Holders.Select(h => h.Card!).Where(c => c is not CardClient.Rules.ResourceCard).Select(c => c.instanceId).ToHashSet();
        Assert.NotEmpty(newCards);
        Reader.Click(HangarCanvas + "/OpenBoosterPopup/BottomPanel/ContinueButton");
        RunUntil(() => !Shown(HangarCanvas + "/OpenBoosterPopup"), "the popup closed");
        var filed = Hangar.CollectionView!.Stacks.Values.SelectMany(st => st.Entries).Select(e => e.Card.instanceId).ToHashSet();
        // Assert.Subset takes the larger set first: every new card must be among the filed ones,
        // which may hold many more.
        Assert.Subset(filed, newCards);
        Assert.Subset(Server.Collections.Cards(userId).Select(c => c.InstanceId).ToHashSet(), newCards);
        Assert.DoesNotContain(bought, Server.Collections.BoosterPacks(userId));

        // From here on, what the client shows can only come from what the server wrote to the
        // world file.
        RestartClientAndServer(Options(_world));
        ToHangar();
        Assert.Equal(userId, AccountManager.profile!.userId);
        var collection = Hangar!.CollectionView!.Stacks.Values.SelectMany(st => st.Entries).Select(e => e.Card.instanceId).ToHashSet();
        Assert.Subset(collection, newCards);
        Assert.Equal(StarterCollection.Tokens - 25, AccountManager.profile!.details!.Tokens);
        // Back to the starting number: one pack was bought and one opened.
        Assert.Equal(Packs.ToString(System.Globalization.CultureInfo.InvariantCulture), Reader.Text(HangarCanvas + "/BottomBar/BoosterPacksButton/BadgeCount"));
    }

    [Fact]
    public void A_second_purchase_while_one_is_pending_and_one_the_tokens_do_not_cover_send_nothing()
    {
        ToMenu();
        LoadCatalogue();

        StorePurchaseResult? first = null;
        Store.Purchase(StoreCatalogue.TokenPack, StoreCurrencyType.HardVirtual, r => first = r);
        // No frame has run since the first call, so that purchase is still pending when this one
        // is refused.
        Assert.Equal(StorePurchaseResult.AlreadyPending, Buy(StoreCatalogue.TokenPack, StoreCurrencyType.HardVirtual));
        RunUntil(() => first is not null, "the first purchase");
        // The next check needs the client to know its reduced count. Until the profile is read
        // again it would still show enough tokens for a second pack.
        RunUntil(() => AccountManager.profile!.details!.Tokens == StarterCollection.Tokens - 25, "the new token count");

        Assert.Equal(StorePurchaseResult.InsufficientFunds, Buy(StoreCatalogue.TokenPack, StoreCurrencyType.HardVirtual));
        // Real money is not sold through this road, nor a product for a currency it has no price in.
        Assert.Equal(StorePurchaseResult.NotSold, Buy(StoreCatalogue.RealBundle, StoreCurrencyType.Real));
        Assert.Equal(StorePurchaseResult.NotSold, Buy(StoreCatalogue.CreditPack, StoreCurrencyType.HardVirtual));

        Assert.Equal(StorePurchaseResult.Fulfilled, first);
        Assert.Equal(1, PurchasesSent);
        Assert.Equal(Packs + 1, Server.Collections.BoosterPacks(AccountManager.profile!.userId).Count);
    }

    /// <summary>
    /// The order matters: the base class shuts down first, then the pooled SQLite connections are
    /// closed, since an open handle can block deletion on some systems. The -wal and -shm names are
    /// SQLite's side files, and File.Delete accepts one that does not exist.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var file in new[] { _world, _world + "-wal", _world + "-shm" })
            File.Delete(file);
    }

    /// <summary>
    /// The columns are the body, the status, whether the load counts as successful and the number
    /// of products. A count of -1 marks a failed load, which the test turns into 0 products with
    /// Math.Max.
    /// </summary>
    public static TheoryData<string, int, bool, int> CatalogueAnswers => new()
    {
        // An empty body is an empty catalogue, which the menu's store guide does not point to.
        { "", 200, true, 0 },
        { "[]", 200, true, 0 },
        { "not json", 200, false, -1 },
        { "{\"ProductID\":\"x\"}", 200, false, -1 },
        { "", 500, false, -1 },
    };

    [Theory]
    [MemberData(nameof(CatalogueAnswers))]
    public void A_catalogue_answer_that_is_empty_or_unreadable_offers_nothing(string body, int status, bool loaded, int count)
    {
        // Scripted before the menu is reached, so a catalogue asked for on the way there meets the
        // same answer.
        Script("product", RouteFault.Answer(status, body));
        ToMenu();

        bool? result = null;
        Store.LoadCatalogue(ok => result = ok);
        RunUntil(() => result is not null, "the catalogue's answer");

        Assert.Equal(loaded, result);
        Assert.Equal(loaded, Store.HasCatalogue);
        Assert.Equal(Math.Max(count, 0), Store.Products.Count);
        // Checked in the empty cases too, where HasCatalogue is true: a catalogue without products
        // is loaded but gives the guide nothing to point to.
        Assert.False(CardClient.Menu.MenuLinks.StoreHasCatalogue!());
        Assert.Equal(StorePurchaseResult.NotSold, Buy(StoreCatalogue.TokenPack, StoreCurrencyType.HardVirtual));
    }
}
