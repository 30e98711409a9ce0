/*
 * Drives the store of a real LocalGameServer over HTTP and compares its answers with the balances
 * and booster packs read straight from the server's state. xUnit builds a new instance for each
 * test case, so InitializeAsync gives each case its own world file, server and signed-in player,
 * and DisposeAsync takes them down. Purchase builds the request and Buy posts it and reads the
 * fulfillment flag; tests that judge a status or a reason post the request themselves. Tokens,
 * Credits and Packs go through _server and _player, so a test that restarts the server must
 * replace both fields.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Store;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

/// <summary>The store service: its catalogue, purchases in tokens, credits and real money for the session's own account, once per purchase id.</summary>
public sealed class StoreRoutesTests : IAsyncLifetime
{
    /// <summary>
    /// The bytes 1 to 32. Start hands them to the server and the tests sign receipts with them, so
    /// both sides must keep using this one field; it is static because the static Receipts data
    /// needs it.
    /// </summary>
    private static readonly byte[] ReceiptKey = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    /// <summary>
    /// Fixed for the life of the instance, so a second Start reopens the same world, while the Guid
    /// keeps test cases out of each other's files.
    /// </summary>
    private readonly string _worldFile = Path.Combine(Path.GetTempPath(), "store-" + Guid.NewGuid().ToString("N") + ".db");
    /// <summary>
    /// One client carries the calls of several sessions; with cookies off, nothing the server sets
    /// for one can travel with another's request.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private LocalGameServer _server = null!;
    private PlayerCalls _player = null!;

    public async Task InitializeAsync()
    {
        _server = await Start();
        _player = await PlayerCalls.SignIn(_http, _server.BaseAddress, "member-1", "token");
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so that it no longer uses the files deleted below.
        await _server.DisposeAsync();
        _http.Dispose();
        // SQLite may keep "-wal" and "-shm" files beside the database; File.Delete does not throw
        // for a file that is not there.
        foreach (var file in new[] { _worldFile, _worldFile + "-wal", _worldFile + "-shm" })
            File.Delete(file);
    }

    private Task<LocalGameServer> Start() => LocalGameServer.StartAsync(new LocalServerOptions { DatabasePath = _worldFile, StoreReceiptKey = ReceiptKey });

    /// <summary>
    /// Looked up again at each read, so a test that needs the balance from before a purchase must
    /// copy it into a local first.
    /// </summary>
    private int Tokens => _server.State.FindAccount(_player.UserId)!.GameProfile.tokens;

    private int Credits => _server.State.FindAccount(_player.UserId)!.GameProfile.credits;

    private int Packs => _server.Collections.BoosterPacks(_player.UserId).Count;

    /// <summary>
    /// The player id is an argument apart from the session that posts, which lets a test name
    /// somebody else's account. A null purchaseId or token leaves its parameter out. The purchase
    /// id goes in unescaped, so a test can pass its own percent-encoding, while the token is
    /// escaped to arrive unchanged.
    /// </summary>
    private static string Purchase(int player, string method, string product, string? purchaseId, string? token = null) =>
        $"purchase?Game=CCG&Player={player}&Session=0&Method={method}&Product={product}"
        + (purchaseId is null ? "" : "&PurchaseId=" + purchaseId)
        + (token is null ? "" : "&Token=" + Uri.EscapeDataString(token));

    /// <summary>
    /// An answer without a fulfillment field fails the cast, so it cannot pass for a refusal.
    /// </summary>
    private async Task<bool> Buy(string method, string product, string purchaseId, string? token = null) =>
        (bool)PlayerCalls.Json(await _player.Post(Purchase(_player.UserId, method, product, purchaseId, token)))["fulfillment"]!;

    [Fact]
    public async Task The_catalogue_offers_a_token_pack_a_credit_pack_and_a_real_money_bundle()
    {
        var products = (JArray)PlayerCalls.Json(await _player.Get("product?Game=CCG"));

        // ToDictionary throws on a repeated key, so this also requires each ProductID to be listed
        // once.
        var byId = products.ToDictionary(p => (string)p["ProductID"]!);
        Assert.Equal(25, (int)byId[StoreCatalogue.TokenPack]["HardVirtualPrice"]!);
        Assert.True((bool)byId[StoreCatalogue.TokenPack]["IsAvailableHard"]!);
        Assert.Null(byId[StoreCatalogue.CreditPack]["SKU_Google"]);
        Assert.True((bool)byId[StoreCatalogue.RealBundle]["IsAvailableReal"]!);
        Assert.Equal("EUR", (string)byId[StoreCatalogue.RealBundle]["RealCurrencyCode"]!);
        Assert.NotNull(byId[StoreCatalogue.RealBundle]["SKU_Google"]);
        // The goods stay on the server.
        Assert.All(products, p => Assert.Null(p["BoosterPacks"]));
    }

    [Fact]
    public async Task A_token_pack_costs_25_tokens_and_adds_a_pack_and_the_rest_is_not_enough_for_another()
    {
        var packs = Packs;
        // The two purchases below fix the range of the starting balance: the first needs at least
        // 25 tokens and the second must find fewer than 25 left, so it has to lie between 25 and
        // 49.
        Assert.Equal(StarterCollection.Tokens, Tokens);

        Assert.True(await Buy("HardVirtual", StoreCatalogue.TokenPack, "p-1"));
        Assert.Equal(StarterCollection.Tokens - 25, Tokens);
        Assert.Equal(packs + 1, Packs);

        // A fresh id, because "p-1" would only get its earlier answer again.
        Assert.False(await Buy("HardVirtual", StoreCatalogue.TokenPack, "p-2"));
        Assert.Equal(StarterCollection.Tokens - 25, Tokens);
        Assert.Equal(packs + 1, Packs);
    }

    [Fact]
    public async Task A_credit_pack_is_paid_in_credits()
    {
        var credits = Credits;
        var packs = Packs;

        Assert.True(await Buy("SoftVirtual", StoreCatalogue.CreditPack, "c-1"));

        Assert.Equal(credits - 800, Credits);
        Assert.Equal(packs + 1, Packs);
        // Unchanged tokens show that the price was taken from the credits alone.
        Assert.Equal(StarterCollection.Tokens, Tokens);
    }

    [Fact]
    public async Task A_replayed_purchase_id_gets_the_first_answer_and_charges_once_also_after_a_restart()
    {
        var packs = Packs;
        Assert.True(await Buy("HardVirtual", StoreCatalogue.TokenPack, "same-id"));
        // The tokens left no longer cover a second pack, so this true can only be the first answer
        // repeated.
        Assert.True(await Buy("HardVirtual", StoreCatalogue.TokenPack, "same-id"));

        // The running server is disposed before the next one opens the same file; the player then
        // has to be pointed at the new server's address.
        await _server.DisposeAsync();
        _server = await Start();
        _player = _player.At(_server.BaseAddress);
        // This server never handled the purchase itself, so it must know the id from the world
        // file.
        Assert.True(await Buy("HardVirtual", StoreCatalogue.TokenPack, "same-id"));

        Assert.Equal(StarterCollection.Tokens - 25, Tokens);
        Assert.Equal(packs + 1, Packs);
    }

    [Fact]
    public async Task A_purchase_for_another_account_or_without_a_session_is_refused_and_charges_nobody()
    {
        var other = await PlayerCalls.SignIn(_http, _server.BaseAddress, "member-2", "token");

        // A valid session, but the query names the other account: 403. The next request names the
        // right account under an unknown session: 401.
        var forOther = await _player.Post(Purchase(other.UserId, "HardVirtual", StoreCatalogue.TokenPack, "x-1"));
        var noSession = await _player.WithSession("not-a-session").Post(Purchase(_player.UserId, "HardVirtual", StoreCatalogue.TokenPack, "x-2"));

        Assert.Equal(HttpStatusCode.Forbidden, forOther.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, noSession.Status);
        Assert.Equal(StarterCollection.Tokens, Tokens);
        Assert.Equal(StarterCollection.Tokens, _server.State.FindAccount(other.UserId)!.GameProfile.tokens);
    }

    /// <summary>
    /// Method, product, purchase id and a part of the expected reason. The last two rows break only
    /// the purchase id: null leaves it out, and "a%20b" reaches the server as "a b", with a space.
    /// </summary>
    public static TheoryData<string, string, string?, string> Refusals => new()
    {
        { "HardVirtual", "no_such_offer", "r-1", "No product no_such_offer" },
        { "HardVirtual", StoreCatalogue.CreditPack, "r-2", "is not sold for HardVirtual" },
        { "Google", StoreCatalogue.TokenPack, "r-3", "is not sold for Google" },
        { "Bitcoin", StoreCatalogue.RealBundle, "r-4", "is not sold for Bitcoin" },
        { "HardVirtual", StoreCatalogue.TokenPack, null, "PurchaseId" },
        { "HardVirtual", StoreCatalogue.TokenPack, "a%20b", "PurchaseId" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_wrong_purchase_is_refused_with_its_reason_and_charges_nothing(string method, string product, string? purchaseId, string reason)
    {
        var (status, body) = await _player.Post(Purchase(_player.UserId, method, product, purchaseId));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(reason, body);
        Assert.Equal(StarterCollection.Tokens, Tokens);
    }

    /// <summary>
    /// The first column only labels the case. The row for another product differs from the accepted
    /// one in nothing but the product, so a receipt must count only for the product it was signed
    /// for. "order-1" can recur because each row runs against a world of its own.
    /// </summary>
    public static TheoryData<string, string?, bool> Receipts => new()
    {
        { "signed by the store's key", StoreReceipt.Signed("order-1", StoreCatalogue.RealBundle, ReceiptKey), true },
        { "the editor's stand-in", "dummy_editor_tid", false },
        { "signed by another key", StoreReceipt.Signed("order-1", StoreCatalogue.RealBundle, new byte[32]), false },
        { "for another product", StoreReceipt.Signed("order-1", StoreCatalogue.TokenPack, ReceiptKey), false },
        { "none", null, false },
    };

    [Theory]
    [MemberData(nameof(Receipts))]
    public async Task A_real_money_bundle_is_granted_only_for_a_receipt_the_store_signed(string _, string? receipt, bool fulfilled)
    {
        var packs = Packs;

        Assert.Equal(fulfilled, await Buy("Google", StoreCatalogue.RealBundle, "m-1", receipt));

        Assert.Equal(packs + (fulfilled ? 5 : 0), Packs);
    }

    [Fact]
    public async Task A_receipt_fulfilled_once_is_not_fulfilled_again_under_another_purchase_id()
    {
        var receipt = StoreReceipt.Signed("order-7", StoreCatalogue.RealBundle, ReceiptKey);
        var packs = Packs;

        Assert.True(await Buy("Apple", StoreCatalogue.RealBundle, "m-1", receipt));
        Assert.True(await Buy("Apple", StoreCatalogue.RealBundle, "m-1", receipt));
        // The second call repeats "m-1" and gets its first answer; this one has a new id but a
        // spent receipt, so it is refused. Three calls therefore add 5 packs, not 10 or 15.
        Assert.False(await Buy("Apple", StoreCatalogue.RealBundle, "m-2", receipt));

        Assert.Equal(packs + 5, Packs);
    }
}
