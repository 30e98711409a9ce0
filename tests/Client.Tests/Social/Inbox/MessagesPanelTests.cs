/*
 * Tests MessagesPanel and its rows over a small canvas built in code, with real MessagesManager
 * and ChallengeManager components behind it. The constructor sets up managers, row templates and
 * panel for each test. Tests publish a notice, or deliver a challenge as a direct system message,
 * and read the resulting rows from the panel. Answers to challenges go through the popup and are
 * checked both in the row's label and in the calls recorded by ChatClient.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.Tests.Social.Inbox;

/// <summary>The inbox's list over a small layout of its own: where rows go, the cap, the colours, and the challenge row's road.</summary>
public sealed class MessagesPanelTests : SocialTest
{
    private readonly MessagesManager _inbox;
    private readonly ChallengeManager _challenges;
    private readonly Node _panelNode;
    private readonly MessagesPanel _panel;

    /// <summary>
    /// The managers are created first, so they exist when the panel comes up. The canvas is filled
    /// in completely and then instantiated, since the copy takes over the templates and references
    /// it has at that moment.
    /// </summary>
    public MessagesPanelTests()
    {
        _inbox = new Node("inbox", Host.World.ActiveScene).AddComponent<MessagesManager>();
        _challenges = new Node("challenges", Host.World.ActiveScene).AddComponent<ChallengeManager>();
        var canvas = UIBuilder.Canvas("InboxCanvas", 5, null);
        var root = UIBuilder.Make("Inbox", canvas).At(new Vector2(0.5f, 0.5f), new Vector2(600f, 700f));
        var list = UIBuilder.Make("List", root).Stretch();
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        var holder = UIBuilder.Make("Templates", root);
        var panel = root.AddComponent<MessagesPanel>();
        panel.ListParent = list;
        panel.HiddenTemplateHolder = holder;
        panel.MessageTemplates.Add(Row<SimpleLinkMessageRow>("NewsRow", "NEWS", holder));
        panel.MessageTemplates.Add(Row<GuildGiftMessageRow>("GiftRow", "GUILD_GIFT", holder));
        panel.MessageTemplates.Add(ChallengeRow(holder));
        _panelNode = Host.World.Instantiate(canvas, scene: Host.World.ActiveScene);
        // Taken from the instantiated copy, not from the panel configured above, because the copy
        // is the one in the active scene.
        _panel = _panelNode.GetComponentInChildren<MessagesPanel>()!;
        // Gives the new components a step to start before a test publishes anything.
        Host.Step();
    }

    /// <summary>
    /// TypeHandled ties a template to the notices it shows. Fifty rows of height 12 come to 600,
    /// which fits the 700 of the root.
    /// </summary>
    private static T Row<T>(string name, string type, Node parent) where T : MessagePanelRow, new()
    {
        var node = UIBuilder.Make(name, parent);
        node.AddComponent<LayoutElement>().PreferredHeight = 12f;
        var row = node.AddComponent<T>();
        row.TypeHandled = type;
        row.BackgroundImage = node.Image(Color.White);
        return row;
    }

    /// <summary>
    /// The label, timer image and end label are children of the row's node, so they are copied
    /// along with it when a row is made from the template.
    /// </summary>
    private static ChallengeMessageRow ChallengeRow(Node parent)
    {
        var row = Row<ChallengeMessageRow>("ChallengeRow", "CHALLENGE", parent);
        row.ChallengeLabel = UIBuilder.Make("Text", row.Node).Label("", 10f, Color.Black, TextAnchor.UpperLeft);
        row.CountdownTimerImage = UIBuilder.Make("Fill", row.Node).Image(Color.White, raycastTarget: false);
        row.ExpiredLabel = UIBuilder.Make("Ended", row.Node).Label("", 10f, Color.Black, TextAnchor.UpperLeft);
        return row;
    }

    /// <summary>
    /// Gives each row as "type:payload", top to bottom. The type stays as it was published, so
    /// "guild_gift" and "GUILD_GIFT" can be told apart.
    /// </summary>
    private List<string> Shown() => _panel.Rows.Select(r => $"{r.Msg!.Type}:{r.Msg.Payload}").ToList();

    /// <summary>
    /// The payloads number the notices in order of publishing. Notice 3 goes above 1 but stays
    /// below gift 2, and gift 4 takes the top; its lower-case type must still find the GUILD_GIFT
    /// template.
    /// </summary>
    [Fact]
    public void Gifts_stay_on_top_and_the_newest_of_each_priority_comes_first()
    {
        _inbox.PublishLocalMessage("NEWS", "1");
        _inbox.PublishLocalMessage("GUILD_GIFT", "2");
        Host.RunFrames(1);
        _inbox.PublishLocalMessage("NEWS", "3");
        _inbox.PublishLocalMessage("guild_gift", "4");

        Assert.Equal(new[] { "guild_gift:4", "GUILD_GIFT:2", "NEWS:3", "NEWS:1" }, Shown());
    }

    /// <summary>
    /// With 100, 0, 0 shown, a new notice of priority 0 passes the 100 and stops at the first 0,
    /// index 1. A new 100 goes to index 0, whether the top row has 100 or 0. An empty list gives 0.
    /// </summary>
    public static TheoryData<int[], int, int> Insertions => new()
    {
        // priorities of the rows shown (newest first, all sent earlier), the new notice's priority, where it goes
        { new int[0], 0, 0 },
        { new[] { 100, 0, 0 }, 0, 1 },
        { new[] { 100, 100, 0 }, 100, 0 },
        { new[] { 0, 0 }, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(Insertions))]
    public void A_notice_goes_above_the_first_row_of_a_lower_priority_or_of_its_own_and_not_newer(int[] shown, int priority, int index)
    {
        var then = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Row i is i minutes older than the first, so the list is newest first, and the new
        // notice, a minute after then, is newer than all of them.
        var rows = shown.Select((p, i) => new MessageData { ListPriority = p, SendTimeUtc = then.AddMinutes(-i) }).ToList<MessageData?>();

        Assert.Equal(index, MessagesPanel.InsertionIndex(rows, new MessageData { ListPriority = priority, SendTimeUtc = then.AddMinutes(1) }));
    }

    [Fact]
    public void At_fifty_rows_a_newer_notice_takes_the_top_and_the_bottom_row_leaves()
    {
        for (var i = 0; i < 50; i++)
            _inbox.PublishLocalMessage("NEWS", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // No frame has run since publishing, so the panel must add its rows as each notice is
        // heard.
        Assert.Equal(50, _panel.Rows.Count);
        // Kept now, because the panel drops the row from Rows on the next publish.
        var bottom = _panel.Rows[^1];

        _inbox.PublishLocalMessage("NEWS", "new");

        Assert.Equal(50, _panel.Rows.Count);
        Assert.Equal("NEWS:new", Shown()[0]);
        Assert.DoesNotContain(bottom, _panel.Rows);
        // The row is hidden at once, but its node is destroyed later; that it is gone is checked
        // only after the 70 frames below.
        Assert.False(bottom.Node.ActiveInHierarchy);
        // Colours go by position, light at even indexes. A new top row moves each other row by
        // one, so the whole list has to be recoloured.
        for (var i = 0; i < 50; i++)
            Assert.Equal(i % 2 == 0 ? MessagesPanel.LIGHT_BACKING_COLOR : MessagesPanel.DARK_BACKING_COLOR, _panel.Rows[i].BackgroundImage!.Color);
        Host.RunFrames(70);
        Assert.False(bottom.Node.Alive());
    }

    [Fact]
    public void A_challenge_row_counts_down_and_shows_expired_when_its_time_is_up()
    {
        DirectSystemMessage("43", ChallengeManager.CHALLENGE_STRING);
        var row = Assert.IsType<ChallengeMessageRow>(Assert.Single(_panel.Rows));
        Assert.Equal("43 has challenged you to a match!", row.ChallengeLabel!.Text);

        // A fill near 0.6 after 600 frames fits a countdown of about 1500; the next 960 bring the
        // total to 1560, past its end.
        Host.RunFrames(60 * 10);
        Assert.InRange(row.CountdownTimerImage!.FillAmount, 0.55f, 0.65f);
        Host.RunFrames(60 * 16);

        Assert.Equal("Expired", row.ExpiredLabel!.Text);
        Assert.True(row.ExpiredLabel.Node.ActiveInHierarchy);
        Assert.False(row.CountdownTimerImage.Node.ActiveInHierarchy);
        // A click on an expired row must open no popup.
        Reader.Click(row.Node.Path);
        Host.RunFrames(2);
        Assert.False(PopUpManager.HasActivePopup());
    }

    [Fact]
    public void Yes_in_the_challenge_rows_popup_declines_the_others_accepts_and_marks_it_accepted()
    {
        DirectSystemMessage("43", ChallengeManager.CHALLENGE_STRING);
        DirectSystemMessage("44", ChallengeManager.CHALLENGE_STRING);
        // The newest challenge is on top, so the last row is the one from 43.
        var fromA = _panel.Rows.OfType<ChallengeMessageRow>().Last();
        // Both rows come from one template and the click goes by path, so a name of its own makes
        // sure the right row is hit.
        fromA.Node.Name = "FromA";
        // Drops the calls made so far, so that the count below covers only what the answer sends.
        ChatClient.Calls.Clear();

        Reader.Click(fromA.Node.Path);
        Host.RunFrames(2);
        Assert.Equal("Challenge!", PopupTitle);
        Assert.Equal("43 would like to play a casual match with you.", PopupBody);
        // Button 1 is yes and button 0 is no.
        ClickPopupButton(1);
        Host.RunFrames(2);

        Assert.Equal("Accepted", fromA.ExpiredLabel!.Text);
        var sent = ChatClient.Calls.Where(c => c.StartsWith("SendToSession", StringComparison.Ordinal)).ToList();
        // The order matters: 44 is turned down first, then 43 is accepted.
        Assert.Equal(2, sent.Count);
        Assert.Contains(ChallengeManager.CHALLENGE_REJECTED + "44", sent[0], StringComparison.Ordinal);
        Assert.Contains(ChallengeManager.CHALLENGE_ACCEPTED + "43", sent[1], StringComparison.Ordinal);
    }

    [Fact]
    public void No_in_the_challenge_rows_popup_declines_and_marks_it_declined()
    {
        DirectSystemMessage("43", ChallengeManager.CHALLENGE_STRING);
        var row = Assert.IsType<ChallengeMessageRow>(Assert.Single(_panel.Rows));

        Reader.Click(row.Node.Path);
        Host.RunFrames(2);
        ClickPopupButton(0);
        Host.RunFrames(2);

        Assert.Equal("Declined", row.ExpiredLabel!.Text);
        Assert.Contains(ChatClient.Calls, c => c.Contains(ChallengeManager.CHALLENGE_REJECTED + "43", StringComparison.Ordinal));
    }

    [Fact]
    public void A_challenge_withdrawn_by_its_challenger_shows_declined()
    {
        DirectSystemMessage("43", ChallengeManager.CHALLENGE_STRING);
        var row = Assert.IsType<ChallengeMessageRow>(Assert.Single(_panel.Rows));

        // The same sender now sends a rejection that carries this player's id. The row must change
        // without a click, and the manager must hold no open challenge.
        DirectSystemMessage("43", ChallengeManager.CHALLENGE_REJECTED + UserId);

        Assert.Equal("Declined", row.ExpiredLabel!.Text);
        Assert.False(_challenges.HasAvailableChallenges);
    }

    /// <summary>
    /// Both notices still get a row. Empty text and cut-off JSON are told apart by their warnings.
    /// </summary>
    [Fact]
    public void A_payload_that_does_not_read_leaves_its_row_empty()
    {
        _inbox.PublishLocalMessage("NEWS", "");
        _inbox.PublishLocalMessage("NEWS", "{\"Title\":");

        Assert.Equal(2, _panel.Rows.Count);
        Assert.True(Logs.Has(LogLevel.Warning, "Submitted an invalid/empty string context - message will not be visible"));
        Assert.True(Logs.Has(LogLevel.Warning, "Submitted an bad string context - message will not be visible"));
    }
}
