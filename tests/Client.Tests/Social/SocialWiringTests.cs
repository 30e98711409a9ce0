/*
 * Boots the whole client against a local server and checks that events raised on one social
 * manager reach the others. Each test first goes through MenuOf, which holds a signed-in player
 * and runs frames until the menu shows. Two tests then fire a manager's event by hand and look at
 * the chat room id or the server's journal. The sign-out test also swaps in the scripted chat
 * client, whose ordered call list shows what was sent before the disconnect.
 */
using CardClient.Menu;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Support;

namespace CardClient.Tests.Social;

/// <summary>The social managers in the running client: the guild's chat room, an accepted challenge's match, and the sign-out.</summary>
public sealed class SocialWiringTests : MainScreenTest
{
    private readonly FakeChatClient _chat = new();

    private MainUI MenuOf(string callSign)
    {
        HoldSignedIn(callSign);
        MainMenuUI.IntroPlayed = true;
        var screen = ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        return screen;
    }

    /// <summary>
    /// Drops the running connection before swapping clients, then queues the connect event and runs
    /// one frame to deliver it. Clearing the calls keeps the handshake out of what a test later
    /// reads by index.
    /// </summary>
    private void ConnectChat()
    {
        var chat = ChatManager.Instance!;
        chat.Disconnect();
        chat.UseClient(_chat);
        chat.Connect();
        _chat.Records.Enqueue(new MatrixConnectEventArgs());
        Host.RunFrames(1);
        _chat.Calls.Clear();
    }

    [Fact]
    public void The_guild_chat_room_follows_the_players_guild()
    {
        MenuOf("Ace");
        var guilds = GuildManager.Instance!;

        guilds.OnGuildChanged.Fire(new GuildProfile { id = "G1" });
        Assert.Equal("guildG1", ChatManager.Instance!.GetChannelRoomId(ChatManager.ChannelType.GUILD));

        guilds.OnGuildChanged.Fire(null);
        Assert.Equal(string.Empty, ChatManager.Instance.GetChannelRoomId(ChatManager.ChannelType.GUILD));
    }

    [Fact]
    public void A_challenge_accepted_while_the_menu_shows_asks_for_the_casual_match()
    {
        var screen = MenuOf("Ace");

        // The profile id is text here but must reach the server as a bare number,
        // "opponentId":4321.
        ChallengeManager.Instance!.onChallengeAcceptedEvent.Fire(new ChallengeManager.ChallengeInfo { profileId = "4321" });
        RunUntil(() => Server.Journal.For("session/game/").Count == 1, "the match request");

        Assert.Contains("\"gameType\":\"PVP_CASUAL\"", Server.Journal.For("session/game/")[0].Param);
        Assert.Contains("\"opponentId\":4321", Server.Journal.For("session/game/")[0].Param);
        Assert.Equal(MainUI.Mode.Matchmaking, screen.currentMode);
    }

    [Fact]
    public void Sign_out_withdraws_the_own_challenge_before_chat_goes_and_leaves_no_inbox_count()
    {
        MenuOf("Ace");
        ConnectChat();
        Assert.True(ChallengeManager.Instance!.IssueChallengeToProfileId("4321"));
        MessagesManager.Instance!.PublishLocalMessage("challenge", "{}");
        // Forgets the calls made by issuing the challenge, so that index 0 below is the first call
        // of the sign-out itself.
        _chat.Calls.Clear();

        GameShell.Instance!.Logout();

        Assert.StartsWith("SendToSession 4321@127.0.0.1 [" + ChallengeManager.CHALLENGE_REJECTED + "4321]", _chat.Calls[0], StringComparison.Ordinal);
        Assert.Contains("Disconnect", _chat.Calls);
        // IndexOf gives the first disconnect; above 0 it comes after the rejection at index 0.
        Assert.True(_chat.Calls.IndexOf("Disconnect") > 0);
        Assert.Null(ChallengeManager.Instance.OutgoingChallenge);
        Assert.Equal(0, MessagesManager.Instance.GetNumberNewMessages());
        Assert.Null(GuildManager.Instance!.LocalPlayerCurrentProfile);
    }
}
