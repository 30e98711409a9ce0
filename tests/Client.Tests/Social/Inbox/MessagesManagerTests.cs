/*
 * Tests MessagesManager against the test server, without a panel. Start sets the account details,
 * adds the component and waits until its inventory request has been made and answered; the tests
 * then read the notice list and the count of new notices. Most inventories are canned answers,
 * while the guild-mate test has the server produce a real gift. Other tests publish and remove
 * notices directly, or sign out and in again on the same component.
 */
using CardClient.Engine;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.Tests.Social.Inbox;

/// <summary>The inbox's notices: the news and guild-gift notices of sign-in, publishing, counting and removing.</summary>
public sealed class MessagesManagerTests : SocialTest
{
    /// <summary>
    /// Instance ids run from 1 in the order given, while the template id is what marks a gift.
    /// Without arguments the list of items is empty, which is still a valid inventory.
    /// </summary>
    private static string Inventory(params int[] templateIds) => JsonMapper.WriteWithTypeNames(new InventoryList
    {
        items = templateIds.Select((t, i) => (Item?)new Item { instanceId = i + 1, templateId = t }).ToList(),
    });

    /// <summary>
    /// Brings up an inbox for a signed-in player. A null inventory leaves the server's own answer
    /// in place, and a null news leaves the news address untouched, so no news notice is published.
    /// The addresses and answers are set before the component exists, because it may start asking
    /// in its first frames.
    /// </summary>
    private MessagesManager Start(string? inventory, string? news = "http://127.0.0.1/news/")
    {
        if (news is not null)
            BaseAddresses.News = news;
        if (inventory is not null)
            Answer("session/inventory/", 200, inventory);
        AccountManager.profile!.details = new PlayerProfile.Details { displayName = "Pilot" };
        var inbox = new Node("inbox", Host.World.ActiveScene).AddComponent<MessagesManager>();
        // Waits for exactly one request, so a test can call Start only once.
        RunUntil(() => Requests("session/inventory/").Count == 1, "the inventory request");
        // The request being recorded does not mean its answer has been handled; this gives the
        // notices time to appear.
        RunFor(TimeSpan.FromMilliseconds(300));
        return inbox;
    }

    /// <summary>
    /// Items with template 654 count as guild gifts: three of the four in the first row give "3
    /// gifts", a single one gives the wording "a gift", and null stands for no gift notice.
    /// </summary>
    public static TheoryData<int[], string?> Gifts => new()
    {
        { new[] { 654, 654, 12, 654 }, "You've received 3 gifts from your guild!" },
        { new[] { 12, 654 }, "You've received a gift from your guild!" },
        { new[] { 12, 13 }, null },
        { Array.Empty<int>(), null },
    };

    [Theory]
    [MemberData(nameof(Gifts))]
    public void Sign_in_publishes_the_news_and_one_notice_for_the_guild_gifts(int[] items, string? giftText)
    {
        var inbox = Start(Inventory(items));

        var notices = inbox.GetMsgList();
        // The list is in order of publishing, not of priority: the news comes first although the
        // gift has priority 100.
        var news = JsonMapper.Read<LinkedMessage>(notices[0].Payload)!;
        Assert.Equal(("NEWS", "Welcome to Korvalis", "Press here for the latest news!", "http://127.0.0.1/news/"),
            (notices[0].Type, news.Title, news.Description, news.WebURL));
        if (giftText is null)
        {
            Assert.Single(notices);
            Assert.Equal(1, inbox.GetNumberNewMessages());
            return;
        }
        Assert.Equal(2, notices.Count);
        var gift = JsonMapper.Read<GuildGiftMessage>(notices[1].Payload)!;
        Assert.Equal(("GUILD_GIFT", 100, "Guild Gift", giftText), (notices[1].Type, notices[1].ListPriority, gift.Title, gift.Description));
        Assert.Equal(2, inbox.GetNumberNewMessages());
        var asked = Assert.Single(Requests("session/inventory/"));
        // Pins the request's parameter text in full, including names and order.
        Assert.Equal("{\"minItem\":0,\"maxItem\":-1,\"type\":\"Card\",\"platform\":\"NumPlatforms\",\"lang\":\"NumLanguages\"}", asked.Param);
    }

    /// <summary>
    /// Plays the whole road on the server: the mate founds a guild, the player joins it, the mate
    /// sends the gift, and only then does the player's inbox start.
    /// </summary>
    [Fact]
    public void A_gift_sent_by_a_guild_mate_is_told_at_the_next_sign_in()
    {
        var mate = Server.State.AddAccount(authId: "member-mate", password: "token");
        var mateSession = Server.State.OpenSession(mate.UserId).SessionId;
        using var http = new HttpClient();
        // Sends as whichever session is given, around the client's own networking. It blocks until
        // the answer is read and requires OK, so each step is complete before the next one builds
        // on it.
        string Send(string session, HttpMethod method, string path, string? json = null)
        {
            using var request = new HttpRequestMessage(method, Server.BaseAddress + path);
            request.Headers.Add("SessionID", session);
            if (json is not null)
                request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
            using var answer = http.Send(request);
            Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
            return answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        }
        // The server chooses the guild's id, and the join needs it in its address.
        var guild = (string)Newtonsoft.Json.Linq.JObject.Parse(Send(mateSession, HttpMethod.Post, "guildapi/guilds", "{\"name\":\"Red Dogs\",\"avatarId\":\"insignia01\"}"))["id"]!;
        Send(SessionId, HttpMethod.Post, $"guildapi/guilds/{guild}/members", $"[{{\"memberId\":\"{UserId}\",\"rank\":\"MEMBER\"}}]");
        Send(mateSession, HttpMethod.Post, $"dealship/guild?Game=CCG&Userid={mate.UserId}&Receiverid={UserId}");

        // With neither canned inventory nor news, the gift is the only notice and must come from
        // the server's real inventory.
        var inbox = Start(inventory: null, news: null);

        var gift = Assert.Single(inbox.GetMsgList());
        Assert.Equal("You've received a gift from your guild!", JsonMapper.Read<GuildGiftMessage>(gift.Payload)!.Description);
    }

    /// <summary>
    /// An empty answer and cut-off JSON must both end without a notice and without a count.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"items\":")]
    public void An_inventory_answer_that_is_no_inventory_publishes_no_gift_notice(string answer)
    {
        var inbox = Start(answer, news: null);

        Assert.Empty(inbox.GetMsgList());
        Assert.Equal(0, inbox.GetNumberNewMessages());
    }

    /// <summary>
    /// The details are never set here, so the component has to stay idle for the whole wait.
    /// </summary>
    [Fact]
    public void Nothing_is_asked_before_the_account_details_are_there()
    {
        var inbox = new Node("inbox", Host.World.ActiveScene).AddComponent<MessagesManager>();
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Empty(Requests("session/inventory/"));
        Assert.Empty(inbox.GetMsgList());
    }

    /// <summary>
    /// Subscribers hear all three notices, but PVP_RESULT is not counted, which gives 2. Removing
    /// the mission lowers the count to 1 and the list from three to two.
    /// </summary>
    [Fact]
    public void Publishing_counts_new_notices_but_not_match_results_and_removing_takes_them_back()
    {
        var inbox = Start(Inventory(), news: null);
        var heard = new List<string>();
        inbox.Subscribe(m => heard.Add(m.Type));

        var challenge = inbox.PublishLocalMessage("challenge", "{}");
        inbox.PublishLocalMessage("PVP_RESULT", "{}");
        var mission = inbox.PublishLocalMessage("PVE_MISSION", "{}");

        Assert.Equal(new[] { "challenge", "PVP_RESULT", "PVE_MISSION" }, heard);
        Assert.Equal(2, inbox.GetNumberNewMessages());
        // A GUID written with hyphens has 36 characters.
        Assert.Equal(36, challenge.Length);
        Assert.Same(inbox.GetMsgList()[2], inbox.FindMsgByID(mission));

        Assert.True(inbox.RemoveLocalMessage(mission));
        // An unknown id returns false and logs a warning; the count and the list stay as they
        // were.
        Assert.False(inbox.RemoveLocalMessage("no-such-id"));
        Assert.Equal(1, inbox.GetNumberNewMessages());
        Assert.Equal(2, inbox.GetMsgList().Count);
        Assert.True(Logs.Has(LogLevel.Warning, "COULD NOT REMOVE MESSAGE!!! no-such-id"));
    }

    /// <summary>
    /// Type names are read without regard to case, and a number in text form works too: "6" ranks
    /// as GUILD_GIFT does. Names and numbers that match nothing get 0.
    /// </summary>
    [Theory]
    [InlineData("GUILD_GIFT", 100)]
    [InlineData("guild_gift", 100)]
    [InlineData("6", 100)]
    [InlineData("challenge", 0)]
    [InlineData("NEWS", 0)]
    [InlineData("nonsense", 0)]
    [InlineData("99", 0)]
    public void Only_guild_gifts_have_the_top_priority(string type, int priority) =>
        Assert.Equal(priority, MessagesManager.GetListPriorityByMsgType(type));

    [Fact]
    public void Sign_out_empties_the_inbox_clears_its_count_and_starts_over_for_the_next_player()
    {
        var inbox = Start(Inventory(654));
        Assert.Equal(2, inbox.GetNumberNewMessages());
        // The details go before Logout; were they still there, the inbox could ask for the
        // inventory again and fill up during the wait.
        AccountManager.profile!.details = null;

        inbox.Logout();
        RunFor(TimeSpan.FromMilliseconds(200));

        Assert.Empty(inbox.GetMsgList());
        Assert.Equal(0, inbox.GetNumberNewMessages());

        // The same component must notice the new details by itself. The canned inventory still
        // stands, so news and gift appear again.
        AccountManager.profile!.details = new PlayerProfile.Details();
        RunUntil(() => inbox.GetMsgList().Count == 2, "the next player's notices");
    }
}
