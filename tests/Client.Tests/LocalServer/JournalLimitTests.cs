/*
 * Checks what the local server records of incoming requests, in its general journal and in the
 * account service's own request list. The tests start a server with particular limits, send
 * requests through Post or PostToService, and then read the records directly from the server
 * object. Several also check the answers, because limiting or switching off the record must not
 * change what a route reads. One theory starts no server and only parses command-line arguments.
 */
using System.Net;
using System.Text;
using CardClient.LocalServer;
using CardClient.LocalServer.State;
using CardClient.Net.AccountSdk;

namespace CardClient.Tests.LocalServer;

/// <summary>What the server keeps of the requests it received: bounded, off by hand, and never a password in the clear.</summary>
public sealed class JournalLimitTests
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseCookies = false });

    private static Task<HttpResponseMessage> Post(LocalGameServer server, string path, string param) =>
        Http.PostAsync(server.BaseAddress + path, new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("param", param) }));

    /// <summary>
    /// Encrypts the JSON under the key of the very server it is sent to, since the account service
    /// expects an enciphered body. Unlike the paths given to Post, the operation must begin with a
    /// slash.
    /// </summary>
    private static Task<HttpResponseMessage> PostToService(LocalGameServer server, string operation, string json) =>
        Http.PostAsync(server.AccountServiceAddress + operation,
            new ByteArrayContent(PellixCrypto.Encrypt(server.AccountService.CommonKey, Encoding.UTF8.GetBytes(json))));

    [Fact]
    public async Task The_journal_keeps_only_the_newest_entries()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { JournalEntries = 3 });

        // Requests are awaited one at a time, so their order in the journal is fixed. Five
        // requests with n from 0 to 4 against a limit of 3 must leave 2, 3 and 4, oldest first.
        for (var i = 0; i < 5; i++)
            await Http.GetAsync(server.BaseAddress + "init/?n=" + i);

        Assert.Equal(new[] { "?n=2", "?n=3", "?n=4" }, server.Journal.Entries.Select(e => e.Query));
    }

    [Fact]
    public async Task A_body_longer_than_the_journal_keeps_is_cut_without_its_parameter_and_the_route_still_reads_it_whole()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { JournalBodyChars = 100 });
        server.State.AddAccount(authId: "member-1", password: "token");
        // The 500 filler characters push the body well past the limit of 100, while the account it
        // names was added just before. The OK below is thus possible only if the route read the
        // full record and not the shortened copy.
        var record = "{\"type\":\"PELLIX\",\"authID\":\"member-1\",\"pass\":\"token\",\"deviceId\":\"" + new string('d', 500) + "\"}";

        var answer = await Post(server, "virtu/accts/", record);
        await Post(server, "virtu/accts/", "{}");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var (cut, whole) = (server.Journal.Entries[0], server.Journal.Entries[1]);
        // A cut entry holds exactly 100 characters, is flagged, and has no Param, as a partial
        // body would give only part of the value. The second body, "param=%7B%7D", has 12
        // characters, so it stays whole and its parameter is decoded to "{}".
        Assert.Equal((100, true, null), (cut.Body.Length, cut.BodyCut, cut.Param));
        Assert.Equal((false, "{}"), (whole.BodyCut, whole.Param));
    }

    [Fact]
    public async Task With_the_journal_off_nothing_is_kept_and_every_route_still_reads_its_body()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { Journal = false });

        var entry = await PostToService(server, "/sdk/enterPellix.qz", "{\"mcc\":0,\"mnc\":0}");
        var init = await Http.GetAsync(server.BaseAddress + "init/");

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (entry.StatusCode, init.StatusCode));
        Assert.Equal(0, server.Journal.Count);
        Assert.Empty(server.AccountService.Requests);
    }

    /// <summary>
    /// Options built in code leave the journal on, which the first two tests rely on without
    /// setting it. Options that come from Parse have it off until "--journal" is given; another
    /// switch such as "--port" does not turn it on.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--port", "5090" }, false)]
    [InlineData(new[] { "--journal" }, true)]
    public void Run_by_hand_the_journal_is_off_unless_the_switch_asks_for_it(string[] args, bool journal)
    {
        var options = LocalServerProgram.Parse(args, out var exitCode);

        Assert.Equal(0, exitCode);
        Assert.Equal(journal, options!.Journal);
    }

    [Fact]
    public async Task The_account_service_keeps_a_password_only_as_a_digest_in_its_members_and_its_request_list()
    {
        await using var server = await LocalGameServer.StartAsync();

        await PostToService(server, "/sdk/signUpOvAA.qz", "{\"userID\":\"ana@example.com\",\"passwd\":\"s3cret-pass\"}");
        await PostToService(server, "/sdk/signIn.qz", "{\"userId\":\"ana@example.com\",\"passwd\":\"s3cret-pass\",\"memType\":4}");

        var member = Assert.Single(server.AccountService.Members);
        Assert.True(member.HasPassword("s3cret-pass"));
        // Differs from the real password only in one capital letter, so the comparison must be
        // case-sensitive.
        Assert.False(member.HasPassword("s3cret-Pass"));
        // Covers the sign-up and the sign-in alike. The stored JSON keeps its "passwd" field but
        // with a fixed placeholder as the value, and SentPassword can still confirm which password
        // was sent, so tests can check it without the text being kept.
        Assert.All(server.AccountService.Requests, r =>
        {
            Assert.DoesNotContain("s3cret-pass", r.Json);
            Assert.Contains("\"passwd\":\"" + AccountServiceRequest.HiddenPassword + "\"", r.Json);
            Assert.True(r.SentPassword("s3cret-pass"));
        });
    }
}
