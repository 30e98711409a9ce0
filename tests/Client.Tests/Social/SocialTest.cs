using System.Globalization;
using CardClient.Engine;
using CardClient.LocalServer;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.Journal;
using CardClient.Net;
using CardClient.Engine.Testing;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Support;

namespace CardClient.Tests.Social;

/// <summary>
/// Base of the social managers' tests: a local server, a signed-in player, its chat over a scripted
/// chat client (connected), and the one-shot timers stepped each frame.
/// </summary>
public abstract class SocialTest : NetTest
{
    protected SocialTest(LocalServerOptions? options = null)
        : base(options)
    {
        new Node("timers", Host.World.ActiveScene).AddComponent<TimerStepper>();
        ShellRootTemplate.Build(Host.World.ActiveScene, "Card Client");
        Reader = new UIReader(Host);
        SessionId = SignIn();
        UserId = AccountManager.profile!.userId.ToString(CultureInfo.InvariantCulture);
        var chatNode = new Node("chat", Host.World.ActiveScene);
        Chat = chatNode.AddComponent<ChatManager>();
        Chat.UseClient(ChatClient);
        Chat.Configuration.UserId = UserId;
        Chat.Configuration.Password = SessionId;
        Chat.Configuration.Domain = ChatUtility.ChatAddress;
        Host.Step();
        Chat.Connect();
        ChatClient.Records.Enqueue(new MatrixConnectEventArgs());
        Host.Step();
        ChatClient.Calls.Clear();
    }

    protected UIReader Reader { get; }
    protected string SessionId { get; }
    protected string UserId { get; }
    internal FakeChatClient ChatClient { get; } = new();
    protected ChatManager Chat { get; }

    /// <summary>The requests whose path (without its leading "/") starts with the prefix.</summary>
    protected IReadOnlyList<JournalEntry> Requests(string pathPrefix) => Server.Journal.For(pathPrefix);

    /// <summary>Scripts the answer of every request of a route (a path without its leading "/").</summary>
    protected void Answer(string route, int status, string? body = null, string? method = null) =>
        Server.Faults.Set(route, RouteFault.Answer(status, body), method);

    /// <summary>A system message straight from a player of the chat domain, as the chat server delivers it.</summary>
    protected void DirectSystemMessage(string fromUserId, string subject, string body = "")
    {
        ChatClient.Records.Enqueue(new MatrixMessageEventArgs(Received.Message(ChatUtility.GetUserURI(fromUserId) + "/res", body, subject, type: "chat", receivedUtc: SocialTime.UtcNow)));
        Host.Step();
    }

    /// <summary>The title of the popup shown, or none.</summary>
    protected string? PopupTitle => PopUpManager.HasActivePopup() ? Reader.Text(ShellUITest.PopupPath + "/Window/Panel/Title") : null;

    protected string? PopupBody => PopUpManager.HasActivePopup() ? Reader.Text(ShellUITest.PopupPath + "/Window/Panel/Body") : null;

    /// <summary>Presses a button of the popup shown through the pointer.</summary>
    protected void ClickPopupButton(int slot) => Reader.Click($"{ShellUITest.PopupPath}/Window/Panel/Buttons/Button{slot}");

    /// <summary>Gives the gift service an address under the local server.</summary>
    protected void OpenDealership() => BaseAddresses.SetRest(ServerInterface.DEALERSHIP_SERVER_URI_KEY, Server.BaseAddress + "dealship/");
}
