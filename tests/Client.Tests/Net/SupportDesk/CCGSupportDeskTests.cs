/*
 * Drives a CCGSupportDesk component against an SDK that only records what it is told. The
 * constructor attaches the desk to a node in the active scene and fills in its SDK and settings,
 * and each test then decides when SetupSupportDesk runs. Calls made before that must be dropped;
 * afterwards they must reach the recorder in order.
 */
using CardClient.Engine;
using CardClient.Net;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net.SupportDesk;

public sealed class CCGSupportDeskTests : ClientTest
{
    private const string Key = "0123456789abcdef0123456789abcdef";

    private sealed class RecordingSdk : ISupportDeskSdk
    {
        public List<string> Calls { get; } = new();
        public List<Dictionary<string, object>> MetaData { get; } = new();

        public string CallbackNodeKey => "callbackNode";

        /// <summary>
        /// Only the config's keys are recorded, in the order the map enumerates them, so the
        /// expected text in the set-up test also pins that order.
        /// </summary>
        public void Install(string apiKey, string domainName, string appId, IReadOnlyDictionary<string, object> config) =>
            Calls.Add($"install {apiKey} {domainName} {appId} {string.Join(",", config.Keys)}");

        public void UpdateMetaData(IReadOnlyDictionary<string, object> metaData)
        {
            Calls.Add("metadata");
            // Copied at the time of the call, so a map the desk changed or reused later couldn't
            // alter an earlier entry.
            MetaData.Add(new Dictionary<string, object>(metaData));
        }

        public void ShowConversation(IReadOnlyDictionary<string, object> config) => Calls.Add("conversation");

        public void ShowFAQs(IReadOnlyDictionary<string, object> config) => Calls.Add("faqs");
    }

    private readonly RecordingSdk _sdk = new();
    private readonly CCGSupportDesk _desk;

    public CCGSupportDeskTests()
    {
        // The node's name matters: "Support" is the value expected later under the callback node
        // key.
        _desk = new Node("Support", Host.World.ActiveScene).AddComponent<CCGSupportDesk>();
        _desk.Sdk = _sdk;
        _desk.API_KEY = Key;
        _desk.DOMAIN_NAME = "support.example.com";
        _desk.APP_ID = "example_platform_20240101000000000-0123456789abcde";
    }

    [Fact]
    public void Before_set_up_nothing_reaches_the_sdk()
    {
        _desk.ShowConversation();
        _desk.ShowFAQs();
        _desk.updateMetaData("x");

        Assert.Empty(_sdk.Calls);
        Assert.False(_desk.isSetup);
    }

    [Fact]
    public void Set_up_installs_the_sdk_once_with_its_settings_and_the_callback_node_and_never_logs_the_key()
    {
        _desk.SetupSupportDesk();
        // The repeated call must add neither a second install nor a second metadata entry.
        _desk.SetupSupportDesk();
        _desk.ShowConversation();
        _desk.ShowFAQs();

        Assert.Equal(
            new[]
            {
                $"install {Key} support.example.com example_platform_20240101000000000-0123456789abcde " +
                "showConversationResolutionQuestion,showSearchOnNewConversation,enableContactUs,callbackNode,enableInAppNotification",
                "metadata", "conversation", "faqs",
            },
            _sdk.Calls);
        Assert.Equal("Support", _desk.configMap["callbackNode"]);
        Assert.Equal("after_viewing_faqs", _desk.configMap["enableContactUs"]);
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains(Key));
    }

    [Fact]
    public void The_metadata_carries_the_players_id_name_and_counters_and_a_second_update_replaces_them()
    {
        // The counters are expected from the first entry of gameProfiles, read through the static
        // AccountManager.profile.
        AccountManager.profile = new PlayerProfile
        {
            userId = 31,
            name = "Vega",
            details = new PlayerProfile.Details { gameProfiles = new() { new() { tokens = 5, credits = 700, supply = 12, xp = 900 } } },
        };
        _desk.SetupSupportDesk();

        _desk.updateMetaData("ignored");
        // Changed in place between the two updates: 650 in the last entry shows that the profile
        // is read again each time, while the other values stay.
        AccountManager.profile.details.gameProfiles[0].credits = 650;
        _desk.updateMetaData("ignored");

        var last = _sdk.MetaData[^1];
        Assert.Equal((31, "Vega", 5, 650, 12, 900), ((int)last["UserId"], (string)last["UserName"], (int)last["Tokens"], (int)last["Credits"], (int)last["Supply"], (int)last["XP"]));
        // One entry comes from set-up itself and two from the explicit updates.
        Assert.Equal(3, _sdk.MetaData.Count);
    }
}
