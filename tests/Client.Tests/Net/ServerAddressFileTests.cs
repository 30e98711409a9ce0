/*
 * Exercises how ClientInit takes the server addresses from a JSON file and then sends the init
 * request. The constructor points Api.StreamingAssetsFolder at a temporary folder; a test writes
 * its file there first, calls ClientInit with false as the last argument, and reads the result
 * from the static addresses of ServerInterface, BaseAddresses and ChatUtility. Where a reply
 * matters, RunUntil drives the client until the recorded callback has fired, and Server.Journal
 * shows which requests arrived and in what order. One test reads the shipped file instead, and one
 * uses a folder that is an HTTP address.
 */
using CardClient.Engine.Platform;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Support;
using Newtonsoft.Json.Linq;
using static CardClient.Net.ServerInterface;

namespace CardClient.Tests.Net;

public sealed class ServerAddressFileTests : NetTest
{
    /// <summary>
    /// The GUID keeps test instances from sharing a folder, since xUnit builds a new instance for
    /// every test case.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-streaming-" + Guid.NewGuid().ToString("N"));

    public ServerAddressFileTests()
    {
        Directory.CreateDirectory(_folder);
        Api.StreamingAssetsFolder = _folder;
    }

    public override void Dispose()
    {
        // The recursive flag is needed because deleting a folder that still holds the written file
        // would otherwise throw.
        Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// The text is written as given, so a test can also supply something that is not JSON.
    /// </summary>
    private void WriteFile(string json) => File.WriteAllText(Path.Combine(_folder, ServerAddressFileName), json);

    /// <summary>
    /// Gives the addresses different ports or hosts, so that two swapped keys show up in the
    /// assertions. The second element names port 9, which must never win over element 0. Both
    /// arguments are pasted in unescaped and so must not contain quotes or backslashes.
    /// </summary>
    private string FileFor(string game, string profile) =>
        "{\"addresses\":[{\"serverAddress\":\"" + game + "\",\"profileServerAddress\":\"" + profile + "\"," +
        "\"storeAddress\":\"http://127.0.0.1:1/store\",\"missionAddress\":\"http://127.0.0.1:2/\"," +
        "\"leaderboardAddress\":\"http://127.0.0.1:3/\",\"dealershipAddress\":\"http://127.0.0.1:4/\"," +
        "\"chatAddress\":\"chat.test\",\"chatMUCAddress\":\"rooms.chat.test\",\"newsURL\":\"http://127.0.0.1:5/news\"}," +
        "{\"serverAddress\":\"http://127.0.0.1:9/\"}]}";

    [Fact]
    public void The_shipped_file_points_every_http_address_at_this_machine()
    {
        var shipped = JObject.Parse(File.ReadAllText(Path.Combine(StreamingAssets.Folder, ServerAddressFileName)));
        var first = (JObject)shipped["addresses"]![0]!;

        foreach (var key in new[] { "serverAddress", "storeAddress", "profileServerAddress", "missionAddress", "leaderboardAddress", "dealershipAddress", "newsURL" })
            Assert.StartsWith("http://127.0.0.1:", first[key]!.ToString());
    }

    [Fact]
    public void Element_0_sets_every_address_and_init_goes_to_the_new_game_server_with_platform_and_language()
    {
        // The game address is written without its final slash, yet is expected with one below; the
        // store address gains one in the same way, while the news address stays as written.
        WriteFile(FileFor(Server.BaseAddress.TrimEnd('/'), Server.BaseAddress + "p/"));
        // Starts from a wrong address, so init can reach the test server only if the file was
        // applied before the request was sent.
        ServerInterface.serverAddress = "http://127.0.0.1:9/";
        var (callback, calls) = Recorder();

        Api.ClientInit(ClientPlatform.Windows, ClientLanguage.English, callback, false);
        RunUntil(() => calls.Count == 1, "the init reply");

        Assert.Equal(Server.BaseAddress, ServerInterface.serverAddress);
        Assert.Equal(Server.BaseAddress + "p/", ServerInterface.profileServerAddress);
        // The file has no key for the queue server; its address follows the game server's.
        Assert.Equal(Server.BaseAddress, BaseAddresses.Rest(QUEUE_SERVER_URI_KEY));
        Assert.Equal("http://127.0.0.1:1/store/", BaseAddresses.Rest(STORE_SERVER_URI_KEY));
        Assert.Equal("http://127.0.0.1:2/", BaseAddresses.Rest(PVE_SERVER_URI_KEY));
        Assert.Equal("http://127.0.0.1:3/", BaseAddresses.Rest(LEADERBOARD_SERVER_URI_KEY));
        Assert.Equal("http://127.0.0.1:4/", BaseAddresses.Rest(DEALERSHIP_SERVER_URI_KEY));
        Assert.Equal("chat.test", ChatUtility.ChatAddress);
        Assert.Equal("rooms.chat.test", ChatUtility.RoomAddress);
        Assert.Equal("http://127.0.0.1:5/news", BaseAddresses.News);

        var init = Assert.Single(Server.Journal.Entries);
        Assert.Equal("/init/", init.Path);
        Assert.Equal("{\"platform\":\"Windows\",\"lang\":\"English\"}", init.Param);
        Assert.Equal(ServerRequestStatusCode.OK, calls[0].Status);
        Assert.Equal(Server.BaseAddress + "content/bundles.json", (string?)JObject.Parse(calls[0].Body!)["assetBundleInfo"]![0]!["uri"]);
    }

    /// <summary>
    /// The cases are an empty list, no list, text that is not JSON and, for null, no file at all.
    /// </summary>
    [Theory]
    [InlineData("{\"addresses\":[]}")]
    [InlineData("{}")]
    [InlineData("not json at all")]
    [InlineData(null)]
    public void A_file_without_addresses_keeps_the_built_in_ones_and_init_is_sent_all_the_same(string? content)
    {
        if (content is not null)
            WriteFile(content);
        var (callback, calls) = Recorder();

        Api.ClientInit(ClientPlatform.Linux, ClientLanguage.English, callback, false);
        RunUntil(() => calls.Count == 1, "the init reply");

        Assert.Equal(Server.BaseAddress, ServerInterface.serverAddress);
        Assert.Equal("/init/", Assert.Single(Server.Journal.Entries).Path);
        // The store has no built-in address, so without a file the lookup gives null.
        Assert.Null(BaseAddresses.Rest(STORE_SERVER_URI_KEY));
    }

    /// <summary>
    /// The port text is pasted in behind chatAddress and brings its own comma, so an empty string
    /// means the key is absent. Zero counts as absent and logs nothing, whereas 70000 and -1 lie
    /// outside the port range: they log an error and 5222 is used.
    /// </summary>
    [Theory]
    [InlineData("", 5222, false)]
    [InlineData(",\"chatPort\":0", 5222, false)]
    [InlineData(",\"chatPort\":15222", 15222, false)]
    [InlineData(",\"chatPort\":70000", 5222, true)]
    [InlineData(",\"chatPort\":-1", 5222, true)]
    public void The_chat_connects_at_the_port_element_0_names_or_at_the_standard_one(string port, int expected, bool refused)
    {
        WriteFile("{\"addresses\":[{\"chatAddress\":\"chat.test\"" + port + "}]}");

        Api.ClientInit(ClientPlatform.Linux, ClientLanguage.English, null, false);

        // No frames are run before this check: with a local folder the file has been applied by
        // the time ClientInit returns.
        Assert.Equal(expected, new MatrixTransport().EffectivePort);
        Assert.Equal(refused, Logs.Has(LogLevel.Error, "names the chat port"));
    }

    [Fact]
    public void Empty_addresses_in_element_0_leave_the_addresses_they_would_replace()
    {
        WriteFile("{\"addresses\":[{\"serverAddress\":\"\",\"storeAddress\":\"http://127.0.0.1:1/\"}]}");
        Api.ClientInit(ClientPlatform.Linux, ClientLanguage.English, null, false);

        // An empty string counts like a missing key, so only the store address changes.
        Assert.Equal(Server.BaseAddress, ServerInterface.serverAddress);
        Assert.Equal(Server.BaseAddress + "profile/", ServerInterface.profileServerAddress);
        Assert.Equal("http://127.0.0.1:1/", BaseAddresses.Rest(STORE_SERVER_URI_KEY));
    }

    [Fact]
    public void Applying_the_file_does_not_replace_a_request_already_queued_and_init_follows_it()
    {
        SignIn();
        WriteFile(FileFor(Server.BaseAddress, Server.BaseAddress));
        var (earlier, earlierCalls) = Recorder();
        var (init, initCalls) = Recorder();

        // These three calls share one frame. The ruleset request holds the session channel, init
        // waits behind it instead of being refused, and the profile request is turned away.
        Assert.True(Api.GetRulesetURI(2, earlier));
        Api.ClientInit(ClientPlatform.Linux, ClientLanguage.English, init, false);
        Assert.False(Api.GetProfileInfo(null));
        RunUntil(() => initCalls.Count == 1, "the init reply");

        Assert.Single(earlierCalls);
        Assert.Equal(new[] { "/session/rulesets/2", "/init/" }, Server.Journal.Entries.Select(e => e.Path));
    }

    [Fact]
    public void Session_requests_are_refused_until_the_address_file_has_been_read_from_a_remote_folder()
    {
        // A packed application's folder is an address: the file is downloaded, and nothing else goes first.
        Api.StreamingAssetsFolder = Server.BaseAddress + "missing";
        var (callback, calls) = Recorder();

        Api.ClientInit(ClientPlatform.Linux, ClientLanguage.English, callback, false);
        Assert.True(Api.IsBusy());
        Assert.False(Api.GetProfileInfo(null));
        RunUntil(() => calls.Count == 1, "the init reply");

        // The download is itself a journaled request and must come before init. It yields no
        // addresses here, so the game server address stays as it was.
        Assert.Equal(new[] { "/missing/serverAddresses.json", "/init/" }, Server.Journal.Entries.Select(e => e.Path));
        Assert.Equal(Server.BaseAddress, ServerInterface.serverAddress);
    }
}
