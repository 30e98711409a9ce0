/*
 * Tests how the guild manager fetches, joins and stores guild profiles, and how it reacts to chat
 * notices about the guild. A test scripts answers by path, triggers a request by a call, an
 * account update or a queued chat record, and lets Settle step frames until none is pending. It
 * then checks the server's journal, the callbacks, the change events and
 * LocalPlayerCurrentProfile. Tests that need a guild beforehand call HoldOwnGuild first, which
 * also wipes the traces of its own request.
 */
using CardClient.Engine;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.Tests.Social.Guilds;

/// <summary>The guild manager against the local server: which requests go on the wire, how they are joined, and what the answers do.</summary>
public sealed class GuildManagerTests : SocialTest
{
    private const string GuildId = "5f3a9c1e2b7d4a6f8e0c1b2a";
    private readonly GuildManager _guilds;
    /// <summary>
    /// The profiles passed to OnGuildChanged, in order; a null entry is a change to having no guild
    /// record.
    /// </summary>
    private readonly List<GuildProfile?> _changes = new();

    public GuildManagerTests()
    {
        _guilds = new Node("guilds", Host.World.ActiveScene).AddComponent<GuildManager>();
        _guilds.OnGuildChanged.Subscribe(g => _changes.Add(g));
        Host.Step();
    }

    /// <summary>
    /// The player is listed as an ordinary member and the given id as leader, which is what the
    /// removal tests depend on.
    /// </summary>
    private string OwnGuildJson(string leader = "7") => JsonMapper.Write(new GuildProfile
    {
        id = GuildId,
        name = "Red Dogs",
        members = new()
        {
            new() { memberId = leader, rank = "LEADER" },
            new() { memberId = UserId, rank = "MEMBER" },
        },
    });

    /// <summary>
    /// Loads the own guild, then clears scripted answers, journal and changes, so later counts
    /// start at zero. Call Answer after this and not before, or the answer is lost.
    /// </summary>
    private void HoldOwnGuild(string leader = "7")
    {
        Answer("guildapi/guilds/current/" + UserId, 200, OwnGuildJson(leader));
        _guilds.RequestCurrentGuild();
        RunUntil(() => _guilds.LocalPlayerCurrentProfile is not null, "the own guild");
        Server.Faults.ClearAll();
        Server.Journal.Clear();
        _changes.Clear();
    }

    /// <summary>
    /// Returns at once if nothing is pending, so a request has to be started before the call.
    /// </summary>
    private void Settle() => RunUntil(() => _guilds.PendingRequests.Count == 0, "the guild requests to complete");

    /// <summary>
    /// Joining saves requests, not notifications: the one answer is delivered once for each ask.
    /// </summary>
    [Fact]
    public void Three_asks_for_the_own_guild_in_one_frame_send_one_request_and_fire_three_changes()
    {
        Answer("guildapi/guilds/current/" + UserId, 200, OwnGuildJson());

        _guilds.RequestCurrentGuild();
        _guilds.RequestCurrentGuild();
        _guilds.RequestCurrentGuild();
        Settle();

        var sent = Assert.Single(Requests("guildapi/"));
        Assert.Equal("GET", sent.Method);
        Assert.Equal("/guildapi/guilds/current/" + UserId, sent.Target);
        Assert.Equal(SessionId, sent.Header("SessionID"));
        Assert.Equal(3, _changes.Count);
        Assert.All(_changes, g => Assert.Equal(GuildId, g!.id));
        Assert.Equal("Red Dogs", _guilds.LocalPlayerCurrentProfile!.name);
    }

    /// <summary>
    /// The id matches the guild already held, so the request goes to the current-guild path, and
    /// the answer also raises a change.
    /// </summary>
    [Fact]
    public void Asking_for_the_own_guild_by_its_id_asks_for_the_current_guild()
    {
        HoldOwnGuild();
        Answer("guildapi/guilds/current/" + UserId, 200, OwnGuildJson());

        GuildProfile? heard = null;
        _guilds.RequestGuildProfile(GuildId, g => heard = g);
        Settle();

        Assert.Equal("/guildapi/guilds/current/" + UserId, Assert.Single(Requests("guildapi/")).Target);
        Assert.Equal(GuildId, heard?.id);
        Assert.Single(_changes);
    }

    /// <summary>
    /// "123" is used both as a guild id and as a user id. The third ask joins the first, giving two
    /// requests but three callbacks; the targets are sorted because their order is not under test.
    /// </summary>
    [Fact]
    public void Requests_are_joined_only_by_the_same_kind_of_id()
    {
        var heard = new List<string>();
        _guilds.RequestGuildProfile("123", _ => heard.Add("guild"));
        _guilds.RequestUserGuildProfile("123", _ => heard.Add("user"));
        _guilds.RequestGuildProfile("123", _ => heard.Add("guild again"));
        Settle();

        Assert.Equal(new[] { "/guildapi/guilds/123", "/guildapi/guilds/current/123" }, Requests("guildapi/").Select(r => r.Target).Order());
        Assert.Equal(3, heard.Count);
    }

    /// <summary>
    /// A success with an empty or unreadable body still gives a record, with the default of 50
    /// places; a 500 gives null even though its body is valid.
    /// </summary>
    public static TheoryData<int, string?, bool, int?> CurrentGuildAnswers => new()
    {
        // status, body, a record comes back, its places
        { 200, "", true, 50 },
        { 200, "{\"id\":\"G1\",\"maxNumberOfMembers\":30}", true, 30 },
        { 200, "not json", true, 50 },
        { 500, "{\"id\":\"G1\"}", false, null },
    };

    [Theory]
    [MemberData(nameof(CurrentGuildAnswers))]
    public void A_current_guild_answer_gives_a_record_an_empty_record_or_none(int status, string? body, bool record, int? places)
    {
        Answer("guildapi/guilds/current/" + UserId, status, body);

        _guilds.RequestCurrentGuild();
        Settle();

        var change = Assert.Single(_changes);
        Assert.Equal(record, change is not null);
        Assert.Equal(places, change?.maxNumberOfMembers);
        // The event and the property must hold the same object; in the 500 row both are null.
        Assert.Same(change, _guilds.LocalPlayerCurrentProfile);
    }

    /// <summary>
    /// The three answers yield null, an empty record and a different guild; none of them may touch
    /// the own profile or raise a change.
    /// </summary>
    [Theory]
    [InlineData(500, null)]
    [InlineData(200, "")]
    [InlineData(200, "{\"id\":\"OTHER\"}")]
    public void Viewing_another_player_never_takes_away_the_own_guild(int status, string? body)
    {
        HoldOwnGuild();
        Answer("guildapi/guilds/current/77", status, body);

        GuildProfile? heard = null;
        // Kept apart from heard, because null is a legitimate answer in the 500 row.
        var answered = false;
        _guilds.RequestUserGuildProfile("77", g => (heard, answered) = (g, true));
        Settle();

        Assert.True(answered);
        Assert.Equal(status == 200, heard is not null);
        Assert.Equal(GuildId, _guilds.LocalPlayerCurrentProfile?.id);
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_guild_mates_answer_refreshes_the_own_guild_and_an_answer_about_the_own_id_replaces_it()
    {
        HoldOwnGuild();
        // Player 7's answer carries the own guild's id, and that match is what makes it refresh
        // the own profile.
        Answer("guildapi/guilds/current/7", 200, JsonMapper.Write(new GuildProfile { id = GuildId, name = "Red Dogs II" }));
        _guilds.RequestUserGuildProfile("7", null);
        Settle();
        Assert.Equal("Red Dogs II", Assert.Single(_changes)!.name);

        // The same call with the player's own id is authoritative: here even a failure clears the
        // guild and raises a null change.
        Answer("guildapi/guilds/current/" + UserId, 500);
        _guilds.RequestUserGuildProfile(UserId, null);
        Settle();
        Assert.Null(_changes[^1]);
        Assert.Null(_guilds.LocalPlayerCurrentProfile);
    }

    [Fact]
    public void Sign_out_forgets_the_guild_and_drops_what_is_in_flight_without_calling_anyone()
    {
        HoldOwnGuild();
        // The answer is held back until after Logout, so it is released to a manager that has
        // already dropped the request.
        Server.Faults.Set("guildapi/guilds/", new() { Hold = true });
        var called = false;
        _guilds.RequestGuildProfile("G2", _ => called = true);

        _guilds.Logout();
        Server.Faults.ReleaseAll("guildapi/guilds/");
        // PendingRequests is empty after Logout, so Settle would not wait; the fixed span lets the
        // late answer arrive.
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Null(_guilds.LocalPlayerCurrentProfile);
        Assert.Empty(_guilds.PendingRequests);
        Assert.False(called);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Every_account_update_asks_for_the_own_guild()
    {
        AccountManager.SendAccountUpdateEvent();
        // One frame is enough for the update to become a pending request.
        Host.Step();

        Assert.Single(_guilds.PendingRequests);
        Settle();
        Assert.Equal("/guildapi/guilds/current/" + UserId, Assert.Single(Requests("guildapi/")).Target);
    }

    [Fact]
    public void A_guild_update_notice_from_the_guild_room_fetches_the_guild_again()
    {
        // No guild is held here, so the notice must lead to a fetch even without a known profile.
        ChatClient.Records.Enqueue(new MatrixMessageEventArgs(Received.Message(
            ChatUtility.GetRoomURI("guild" + GuildId, "7"), GuildManager.GUILD_CHANGED, GuildManager.GUILD_CHANGED)));
        Host.Step();
        Settle();

        Assert.Equal("/guildapi/guilds/current/" + UserId, Assert.Single(Requests("guildapi/")).Target);
    }

    /// <summary>
    /// The notice alone is not believed: it triggers one fetch, and the popup follows because the
    /// empty answer no longer lists the player.
    /// </summary>
    [Fact]
    public void A_removal_by_a_leader_shows_the_popup_once_when_the_guild_service_no_longer_lists_the_player()
    {
        HoldOwnGuild(leader: "7");
        Answer("guildapi/guilds/current/" + UserId, 200, "");

        DirectSystemMessage("7", GuildManager.GUILD_KICKED, GuildManager.GUILD_KICKED);
        Settle();

        Assert.Single(Requests("guildapi/guilds/current/"));
        Assert.Equal("Guild", PopupTitle);
        Assert.Equal("You have been removed from your guild.", PopupBody);
        Assert.Equal(0, PopUpManager.QueuedCount);
        // The empty success leaves a record without an id, not a null profile.
        Assert.Null(_guilds.LocalPlayerCurrentProfile!.id);
    }

    /// <summary>
    /// Sender 8 is not among the guild's members, so no request goes out; sender 7 causes one,
    /// whose answer still lists the player.
    /// </summary>
    [Theory]
    [InlineData("8", true)]   // a stranger to the guild: not even asked
    [InlineData("7", false)]  // the leader, but the service still lists the player: no popup
    public void A_removal_that_did_not_happen_is_never_told(string sender, bool ignored)
    {
        HoldOwnGuild(leader: "7");
        Answer("guildapi/guilds/current/" + UserId, 200, OwnGuildJson());

        DirectSystemMessage(sender, GuildManager.GUILD_KICKED, GuildManager.GUILD_KICKED);
        Settle();

        Assert.Equal(ignored ? 0 : 1, Requests("guildapi/").Count);
        Assert.False(PopUpManager.HasActivePopup());
        Assert.Equal(GuildId, _guilds.LocalPlayerCurrentProfile?.id);
    }

    /// <summary>
    /// The same notice under the leader's id, but sent through the guild room: it must cause
    /// neither a request nor a popup, since removals count only as direct messages.
    /// </summary>
    [Fact]
    public void A_removal_from_a_room_is_never_heard()
    {
        HoldOwnGuild(leader: "7");

        ChatClient.Records.Enqueue(new MatrixMessageEventArgs(Received.Message(
            ChatUtility.GetRoomURI("guild" + GuildId, "7"), GuildManager.GUILD_KICKED, GuildManager.GUILD_KICKED)));
        Host.Step();
        Settle();

        Assert.Empty(Requests("guildapi/"));
        Assert.False(PopUpManager.HasActivePopup());
    }
}
