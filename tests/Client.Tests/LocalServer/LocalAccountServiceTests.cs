/*
 * Tests the account service that runs inside the local server: where its key and service id come
 * from, and how it treats a body it cannot decipher. The settings shipped with the client and the
 * server's defaults must agree, or a client would encrypt under a key the server does not hold.
 * Requests are posted enciphered, while the entry operation's answer is read as plain JSON.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using CardClient.Engine;
using CardClient.LocalServer;
using CardClient.Net.AccountSdk;
using CardClient.Tests.Support;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

/// <summary>The local account service on its own: its key, what it refuses, and the shipped settings that point at it.</summary>
public sealed class LocalAccountServiceTests : ClientTest
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseCookies = false });

    [Fact]
    public async Task The_shipped_settings_point_at_the_local_service_which_deciphers_with_their_key()
    {
        var shipped = PellixInfoObject.Load(EngineRuntime.Current.Resources);
        Assert.NotNull(shipped);
        Assert.True(PellixAddress.IsAllowed(shipped.PellixUrl));
        Assert.EndsWith(":" + LocalServerProgram.DefaultPort + "/pellix", shipped.PellixUrl);
        // 32 lowercase hex digits make a 16-byte key. The case matters, because the key is
        // compared as text with the server's hex form below.
        Assert.Matches("^[0-9a-f]{32}$", shipped.CommonAesKey);

        await using var server = await LocalGameServer.StartAsync();
        Assert.Equal(shipped.CommonAesKey, server.AccountService.CommonKeyHex);
        Assert.Equal(shipped.ServiceId, server.AccountService.ServiceId);
    }

    [Fact]
    public async Task A_key_given_in_the_options_replaces_the_shipped_one()
    {
        // A random key cannot match the shipped one by chance in practice, so equality shows that
        // the option was used.
        var key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { AccountServiceKey = key, AccountServiceId = "svc" });
        Assert.Equal(key, server.AccountService.CommonKeyHex);
        Assert.Equal("svc", server.AccountService.ServiceId);
    }

    [Fact]
    public async Task A_body_that_does_not_decipher_under_the_key_is_refused_and_the_entry_answers_in_plain_json()
    {
        await using var server = await LocalGameServer.StartAsync();
        var url = server.AccountServiceAddress + "/sdk/enterPellix.qz";

        var refused = await Http.PostAsync(url, new ByteArrayContent(Encoding.UTF8.GetBytes("{\"mcc\":0,\"mnc\":0}")));
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // The refused request is still listed, with null in place of its JSON. This has to be
        // checked before the second post, which would add another entry and break Single.
        Assert.Null(Assert.Single(server.AccountService.Requests).Json);

        // The same JSON as before, now enciphered, so the encryption alone decides between refusal
        // and an answer.
        var body = PellixCrypto.Encrypt(server.AccountService.CommonKey, Encoding.UTF8.GetBytes("{\"mcc\":0,\"mnc\":0}"));
        var answered = await Http.PostAsync(url, new ByteArrayContent(body));
        var answer = JObject.Parse(await answered.Content.ReadAsStringAsync());
        Assert.Equal(0, (int)answer["errorCode"]!);
        Assert.Equal(new[] { 9999, 4 }, answer["result"]!["service"]!["useMemberships"]!.Values<int>());
    }
}
