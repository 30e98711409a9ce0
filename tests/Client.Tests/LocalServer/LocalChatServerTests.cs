/*
 * Checks the chat side of the local server: the address file that tells clients where to connect,
 * the chat account that goes with a guest sign-in, and the quoting of values for prosody's
 * console. The usual path is ServedEntry for the port, Guest for a user id and session id, then
 * ChatSignIn with these as name and password. Tests that need a running prosody are skipped where
 * it is not installed; the others run without one.
 */
using System.Net;
using System.Text;
using CardClient.Engine.Xmpp;
using CardClient.LocalServer;
using CardClient.LocalServer.Chat;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

/// <summary>The local server's chat server: prosody of its own, the address file that names it, and a chat account per sign-in.</summary>
public sealed class LocalChatServerTests
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private static async Task<JObject> ServedEntry(LocalGameServer server)
    {
        var text = await Http.GetStringAsync(server.BaseAddress + "serverAddresses.json");
        return (JObject)JObject.Parse(text)["addresses"]![0]!;
    }

    /// <summary>
    /// Signs in as a guest over HTTP and returns the ids that ChatSignIn needs. The same device
    /// gets the same user id again but a new session id, which the first test builds on.
    /// </summary>
    private static async Task<(int UserId, string SessionId)> Guest(LocalGameServer server, string device)
    {
        using var form = new FormUrlEncodedContent(new[] { KeyValuePair.Create("param", "{\"deviceId\":\"" + device + "\"}") });
        using var answer = await Http.PostAsync(server.BaseAddress + "virtu/token/guest", form);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var profile = JObject.Parse(await answer.Content.ReadAsStringAsync());
        return ((int)profile["userId"]!, (string)profile["sessionId"]!);
    }

    /// <summary>Signs in to the chat server as the client does: the user id at the chat domain, the session id as password, in the clear to this machine.</summary>
    private static async Task<(XmppSessionState State, List<XmppError> Errors)> ChatSignIn(int port, int userId, string password)
    {
        var errors = new List<XmppError>();
        await using var client = new XmppClient(new XmppClientOptions
        {
            Address = Jid.Parse(userId + "@" + LocalChatServer.ChatDomain),
            Password = password,
            Port = port,
            AutoReconnect = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        });
        // Subscribed before connecting so that early errors are not missed. Errors may arrive on
        // another thread, hence the lock here and around the copy returned below.
        client.Errors.Subscribe(e => { lock (errors) errors.Add(e); });
        await client.ConnectAsync();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The session may not be bound yet when ConnectAsync returns, so this polls every 20 ms
        // until it is bound, disconnected or ten seconds have passed. With AutoReconnect off, a
        // refused sign-in is not retried, and the caller gets whatever state was reached.
        while (!client.IsBound && client.State != XmppSessionState.Disconnected && watch.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(20);
        lock (errors)
            return (client.State, errors.ToList());
    }

    [SkippableFact]
    public async Task The_served_address_file_names_the_chat_server_and_each_sign_in_sets_the_chat_password()
    {
        Skip.If(!ProsodyHost.IsInstalled, "prosody is not installed");
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { Chat = true });

        var entry = await ServedEntry(server);
        Assert.Equal("127.0.0.1", (string?)entry["chatAddress"]);
        Assert.Equal("conference.127.0.0.1", (string?)entry["chatMUCAddress"]);
        var port = (int)entry["chatPort"]!;
        Assert.Equal(server.Chat.Port, port);
        Assert.Equal(server.BaseAddress + "dealship/", (string?)entry["dealershipAddress"]);
        Assert.Equal(server.BaseAddress + "leaderboard/", (string?)entry["leaderboardAddress"]);
        Assert.Equal(server.BaseAddress + "news/", (string?)entry["newsURL"]);

        var first = await Guest(server, "d-1");
        Assert.Equal(XmppSessionState.Bound, (await ChatSignIn(port, first.UserId, first.SessionId)).State);

        var again = await Guest(server, "d-1");
        Assert.Equal(first.UserId, again.UserId);
        // The second guest sign-in replaced the chat password with the new session id, so the
        // first one must now fail, and specifically by authentication rather than by a lost
        // connection.
        var stale = await ChatSignIn(port, first.UserId, first.SessionId);
        Assert.NotEqual(XmppSessionState.Bound, stale.State);
        Assert.Contains(stale.Errors, e => e.Kind == XmppErrorKind.AuthenticationFailed);
        Assert.Equal(XmppSessionState.Bound, (await ChatSignIn(port, again.UserId, again.SessionId)).State);
    }

    [SkippableFact]
    public async Task A_server_started_again_on_its_chat_folder_keeps_the_chat_port_its_clients_were_told_of()
    {
        Skip.If(!ProsodyHost.IsInstalled, "prosody is not installed");
        var folder = Path.Combine(Path.GetTempPath(), "cardclient-chat-folder-" + Guid.NewGuid().ToString("N"));
        try
        {
            int first;
            // The using block disposes the first server before the second starts, which frees the
            // folder and the port for it. Both servers must get the same folder, as the port is
            // kept with it.
            await using (var server = await LocalGameServer.StartAsync(new LocalServerOptions { Chat = true, ChatFolder = folder }))
                first = (int)(await ServedEntry(server))["chatPort"]!;
            await using var again = await LocalGameServer.StartAsync(new LocalServerOptions { Chat = true, ChatFolder = folder });

            Assert.Equal(first, (int)(await ServedEntry(again))["chatPort"]!);
            var player = await Guest(again, "d-3");
            Assert.Equal(XmppSessionState.Bound, (await ChatSignIn(first, player.UserId, player.SessionId)).State);
        }
        finally
        {
            // The second server is declared inside the try block and so is disposed before this
            // runs, which lets go of the folder first. The check covers a start that failed before
            // the folder was made.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Without_a_chat_server_the_served_address_file_names_none()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { Chat = false });

        var entry = await ServedEntry(server);

        // Json.NET gives a C# null only for a missing key; a key with a JSON null would return a
        // JValue and fail here. The chat names must therefore be left out altogether, while the
        // port stays as 0.
        Assert.Null(entry["chatAddress"]);
        Assert.Null(entry["chatMUCAddress"]);
        Assert.Equal(0, (int)entry["chatPort"]!);
        Assert.Equal(server.BaseAddress, (string?)entry["serverAddress"]);
        // Guest asserts the OK status itself, so this line shows that signing in works without a
        // chat server.
        await Guest(server, "d-2");
    }

    [Fact]
    public async Task The_news_page_is_served()
    {
        await using var server = await LocalGameServer.StartAsync();

        var page = await Http.GetStringAsync(server.BaseAddress + "news/");

        Assert.Contains("<h1>Korvalis news</h1>", page, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected texts show two layers. The value first becomes a Lua string literal: quotes and
    /// backslashes get a backslash, and a line break becomes \010, its decimal code. The result is
    /// then escaped as markup, so a quote inside the value ends up as \&amp;quot; and the outer
    /// quotes as &amp;quot;. In the other order the inner quote would lose its backslash and end
    /// the string early.
    /// </summary>
    [Theory]
    [InlineData("41@127.0.0.1", "&quot;41@127.0.0.1&quot;")]
    [InlineData("a\"); os.exit(1) --", "&quot;a\\&quot;); os.exit(1) --&quot;")]
    [InlineData("back\\slash<&>", "&quot;back\\\\slash&lt;&amp;&gt;&quot;")]
    [InlineData("line\nbreak", "&quot;line\\010break&quot;")]
    public void Values_reach_the_admin_console_only_as_quoted_strings(string value, string quoted) =>
        Assert.Equal(quoted, ProsodyAdmin.Quote(value));
}
