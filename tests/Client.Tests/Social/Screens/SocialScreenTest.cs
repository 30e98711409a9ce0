using System.Globalization;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.Journal;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Support;

namespace CardClient.Tests.Social.Screens;

/// <summary>
/// Base of the social screens' tests: the running client on its main menu, from the shipped layout, with
/// the player signed in; chat over a scripted chat client when a test asks for it; the guild service's
/// answers scripted per route where a test needs a guild of a given shape.
/// </summary>
public abstract class SocialScreenTest : MainScreenTest
{
    public const string ChatArea = CanvasPath + "/ChatPanel/ChatArea";
    public const string ChatList = ChatArea + "/Messages/List";
    public const string ChatInput = ChatArea + "/EntryBar/InputField";
    public const string GuildScreen = CanvasPath + "/GuildDialog";
    public const string ProfileDialog = CanvasPath + "/ProfileDialog";
    public const string DialogPath = "PopUpManager/";

    internal FakeChatClient ChatClient { get; } = new();

    protected string UserId => AccountManager.profile!.userId.ToString(CultureInfo.InvariantCulture);

    protected string SessionId => AccountManager.profile!.sessionId!;

    protected static ChatManager Chat => ChatManager.Instance!;

    protected static GuildManager Guilds => GuildManager.Instance!;

    /// <summary>The player on the menu (its intro played), the player's guild asked for and answered.</summary>
    protected MainUI OpenMenu(string callSign = "Ace")
    {
        HoldSignedIn(callSign);
        MainMenuUI.IntroPlayed = true;
        var screen = ShowMainScreen();
        RunUntil(() => MenuShown && Guilds.PendingRequests.Count == 0, "the menu and its guild answer");
        return screen;
    }

    /// <summary>Chat connected through the scripted client; what was sent so far is forgotten.</summary>
    protected void ConnectChat()
    {
        Chat.Disconnect();
        Chat.UseClient(ChatClient);
        BaseAddresses.NoChatServer = false;
        Chat.Connect();
        ChatClient.Records.Enqueue(new MatrixConnectEventArgs());
        Host.RunFrames(1);
        Assert.True(Chat.IsConnected);
        ChatClient.Calls.Clear();
        ChatClient.Sent.Clear();
    }

    /// <summary>A room message of the world room as the chat server delivers it.</summary>
    protected void RoomMessage(string fromUserId, string body, string? nick = null, DateTime? at = null)
    {
        ChatClient.Records.Enqueue(new MatrixMessageEventArgs(Received.Message(
            ChatManager.WORLDWIDE_CHAT_ROOM_NAME + "@" + ChatUtility.RoomAddress + "/" + fromUserId, body, nck: nick, receivedUtc: at ?? SocialTime.UtcNow)));
    }

    /// <summary>A system message straight from a player, as the chat server delivers it.</summary>
    protected void DirectSystemMessage(string fromUserId, string subject, string body = "")
    {
        ChatClient.Records.Enqueue(new MatrixMessageEventArgs(Received.Message(ChatUtility.GetUserURI(fromUserId) + "/res", body, subject, type: "chat",
            receivedUtc: SocialTime.UtcNow)));
        Host.RunFrames(1);
    }

    /// <summary>Scripts the answer of every request of a route (a path without its leading "/").</summary>
    protected void Answer(string route, int status, string? body = null, string? method = null) =>
        Server.Faults.Set(route, RouteFault.Answer(status, body), method);

    protected void AnswerGuild(string route, GuildProfile guild) => Answer(route, 200, JsonMapper.Write(guild));

    /// <summary>The requests whose path (without its leading "/") starts with the prefix.</summary>
    protected IReadOnlyList<JournalEntry> Requests(string pathPrefix) => Server.Journal.For(pathPrefix);

    /// <summary>The player holds the guild as the guild service answers about the player.</summary>
    protected void HoldGuild(GuildProfile guild)
    {
        AnswerGuild("guildapi/guilds/current/" + UserId, guild);
        Guilds.RequestCurrentGuild();
        RunUntil(() => Guilds.LocalPlayerCurrentProfile?.id == guild.id, "the player's guild");
    }

    /// <summary>A guild of the given members (each "id:RANK"), of which the service reports the count.</summary>
    protected static GuildProfile GuildOf(string id, params string[] members) => new()
    {
        id = id,
        name = "Red Dogs",
        description = "We bite.",
        avatarId = "insignia_01",
        mode = GuildProfile.PublicMode,
        locale = "KOR",
        memberCount = members.Length,
        members = members.Select(m => m.Split(':')).Select(m => new GuildProfile.GuildMember { memberId = m[0], rank = m[1] }).ToList(),
    };

    /// <summary>The dialog of the popup queue shown (a guild dialog's template), by its name.</summary>
    protected string DialogOf(string templateName) => DialogPath + templateName + "(Clone)";

    protected bool Pressable(string path) =>
        Reader.Find(path) is { ActiveInHierarchy: true } node && node.GetComponent<CardClient.Engine.UI.Button>() is { } button && button.IsInteractable();
}
