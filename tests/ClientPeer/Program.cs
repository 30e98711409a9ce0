using System.Collections.Concurrent;
using System.Globalization;
using CardClient;
using CardClient.Engine.Hosting;
using CardClient.Engine.Logging;
using CardClient.Engine.Testing;
using CardClient.Launch;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Social;

// A client booted as the program boots it, headless, against the server of the address file in the
// folder given; it signs in as a guest of the device given and picks a call sign (as the "main" sample
// does). It says what happens on standard output, one line each, and takes commands on standard input:
//   say TEXT          sends TEXT to the world room
//   challenge ID      challenges the player ID
//   accept            opens the chat panel, taps the newest challenge of the inbox and answers Yes
//   quit              ends the run
// and the player's own steps, through the injected pointer and keyboard, one after another, each waiting
// (a bounded time) until the screen allows it:
//   click PATH        presses the node at PATH once it is shown (and its button can be pressed)
//   click-text PATH|TEXT   presses the shown label under PATH that reads TEXT
//   type TEXT         types TEXT into what has the keyboard
//   key NAME          presses the key NAME (Enter, Escape, ...)
//   see PATH|TEXT     waits until a shown label under PATH reads TEXT
// Lines out: "user ID", "chat connected", "message NICK TEXT", "challenged-by ID", "match GAMEID",
// "menu" (the main menu takes presses, its intro over), "name NAME" and "guild ID" (the player's call
// sign or guild changed), "done VERB ARGUMENT" (a step was taken), "error TEXT"; every
// other line is a warning or error of the client's log (or a line about a match).

if (args.Length < 3)
{
    Console.Error.WriteLine("Usage: CardClient.ClientPeer ADDRESS_FOLDER DATA_FOLDER DEVICE_ID [SECONDS [RESOURCE_FOLDER]]");
    return 2;
}
var addressFolder = args[0];
var dataFolder = args[1];
var device = args[2];
var limit = TimeSpan.FromSeconds(args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 120);

var output = new BlockingCollection<string>();
_ = Task.Run(() =>
{
    foreach (var line in output.GetConsumingEnumerable())
        Console.Out.WriteLine(line);
});
void Say(string line) => output.Add(line);

PlatformLog.Sink = new PeerLogSink(Say);
GameDebug.Sink = new PeerGameDebugSink(Say);
var commands = new ConcurrentQueue<string>();
_ = Task.Run(() =>
{
    while (Console.In.ReadLine() is { } line)
        commands.Enqueue(line.Trim());
    commands.Enqueue("quit");
});

using var host = new HeadlessHost(dataFolder: dataFolder);
host.Device.DeviceId = device;
if (args.Length > 4)
    host.Runtime.Resources = new CardClient.Engine.Content.ResourceFolder(args[4]);
var reader = new UIReader(host);
var peer = new Peer(Say, reader);
ServerInterfaceSource.Real().StreamingAssetsFolder = addressFolder;
var served = await LocalServerAddressFile.FetchAsync(new Uri(ReadGameServer(addressFolder)), CancellationToken.None);
ServerInterface.LocalServerAddressFile = served;
ClientBoot.Start(host.Runtime, MainScreenSample.MainScreen);

var watch = System.Diagnostics.Stopwatch.StartNew();
var quit = false;
while (!quit && watch.Elapsed < limit)
{
    while (commands.TryDequeue(out var command))
    {
        if (command == "quit")
            quit = true;
        else
            peer.Run(command);
    }
    host.Step();
    peer.Watch();
    peer.StepAccept();
    peer.StepPlayer();
    await Task.Delay(10);
}
ClientBoot.Stop();
output.CompleteAdding();
await Task.Delay(100);
return 0;

static string ReadGameServer(string folder)
{
    var text = File.ReadAllText(Path.Combine(folder, ServerInterface.ServerAddressFileName));
    return (string)Newtonsoft.Json.Linq.JObject.Parse(text)["addresses"]![0]!["serverAddress"]!;
}

/// <summary>What the peer watches and does inside the client.</summary>
internal sealed class Peer(Action<string> say, UIReader reader)
{
    private const string Canvas = "UIManager/MainUI(Clone)/Canvas";
    private bool _user;
    private bool _chat;
    private bool _subscribed;
    private string _match = string.Empty;
    private string _guild = string.Empty;
    private string _name = string.Empty;
    private bool _menu;
    private readonly Queue<(string Verb, string Argument)> _steps = new();
    private int _stepFrames;

    public void Watch()
    {
        if (!_user && AccountManager.profile is { details: not null } profile)
        {
            _user = true;
            say("user " + profile.userId.ToString(CultureInfo.InvariantCulture));
        }
        if (!_subscribed && ChatManager.Instance is { } chat && ChallengeManager.Instance is { } challenges)
        {
            _subscribed = true;
            chat.onChatMessageEvent.Subscribe((_, nick, text, _) => say($"message {nick} {text}"));
            challenges.onChallengeReceivedEvent.Subscribe(c => say("challenged-by " + c.profileId));
        }
        if (!_chat && ChatManager.Instance is { IsConnected: true } connected && connected.GetOnlineMembers(ChatManager.ChannelType.GLOBAL).Count > 0)
        {
            _chat = true;
            say("chat connected");
        }
        if (!_menu && UIManager.CurrentUI?.GetComponentInChildren<MainMenuUI>() is { IntroPlaying: false, Node.ActiveInHierarchy: true })
        {
            _menu = true;
            say("menu");
        }
        var name = AccountManager.profile?.details?.displayName ?? string.Empty;
        if (name != _name)
        {
            _name = name;
            say("name " + name);
        }
        var guild = GuildManager.Instance?.LocalPlayerCurrentProfile?.id ?? string.Empty;
        if (guild != _guild)
        {
            _guild = guild;
            say("guild " + guild);
        }
        var match = GameShell.theGame?.gameState?.gameInstanceId ?? string.Empty;
        if (match.Length > 0 && match != _match)
        {
            _match = match;
            say("match " + match);
        }
    }

    public void Run(string command)
    {
        var space = command.IndexOf(' ');
        var verb = space < 0 ? command : command[..space];
        var rest = space < 0 ? string.Empty : command[(space + 1)..];
        switch (verb)
        {
            case "say":
                if (ChatManager.Instance?.SendRoomMessage(rest, string.Empty, ChatManager.ChannelType.GLOBAL) != true)
                    say("error the message was not sent");
                break;
            case "challenge":
                if (ChallengeManager.Instance?.IssueChallengeToProfileId(rest) != true)
                    say("error the challenge was not sent");
                break;
            case "accept":
                Accept();
                break;
            case "click" or "click-text" or "type" or "key" or "see":
                _steps.Enqueue((verb, rest));
                break;
            default:
                say("error unknown command " + command);
                break;
        }
    }

    private int _acceptFrames = -1;

    // The player's road, a step at a time as the screen allows it (the menu's buttons wait for its intro):
    // the chat button, the challenge row of the inbox, Yes in its popup.
    private void Accept() => _acceptFrames = 0;

    private const string Popup = "PopUpManager/GenericPopupWindow(Clone)";

    public void StepAccept()
    {
        if (_acceptFrames < 0)
            return;
        if (++_acceptFrames > 60 * 30)
        {
            _acceptFrames = -1;
            say("error the challenge could not be accepted in the inbox");
            return;
        }
        if (_acceptFrames % 15 != 0)
            return;
        try
        {
            if (reader.Find(Popup) is { ActiveInHierarchy: true })
            {
                reader.Click(Popup + "/Window/Panel/Buttons/Button1");
                _acceptFrames = -1;
                return;
            }
            if (reader.Find(Canvas + "/ChatPanel") is not { ActiveInHierarchy: true })
            {
                reader.Click(Canvas + "/MainMenu/ChatButton");
                return;
            }
            var list = reader.Get(Canvas + "/ChatPanel/Inbox/Scroll/List");
            if (list.Children.FirstOrDefault(c => c.ActiveInHierarchy && c.GetComponent<ChallengeMessageRow>() is not null) is { } row)
                reader.Click(row.Path);
        }
        catch (InvalidOperationException e)
        {
            say("error " + e.Message);
        }
    }

    /// <summary>The player's next step, tried every few frames until the screen allows it, for at most 30 s.</summary>
    public void StepPlayer()
    {
        if (_steps.Count == 0)
            return;
        var (verb, rest) = _steps.Peek();
        if (++_stepFrames > 60 * 30)
        {
            say($"error the step \"{verb} {rest}\" could not be taken");
            _steps.Clear();
            _stepFrames = 0;
            return;
        }
        if (_stepFrames % 5 != 0)
            return;
        try
        {
            if (!TryStep(verb, rest))
                return;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            say("error " + e.Message);
            _steps.Clear();
        }
        _steps.Dequeue();
        _stepFrames = 0;
        say($"done {verb} {rest}");
    }

    // What the pointer would hit there is the node or lies under it: nothing covers it.
    private bool OnTop(CardClient.Engine.Node node, System.Numerics.Vector2 point)
    {
        for (var hit = reader.TopNodeAt(point); hit is not null; hit = hit.Parent)
        {
            if (ReferenceEquals(hit, node))
                return true;
        }
        return false;
    }

    private bool TryStep(string verb, string rest)
    {
        var bar = rest.IndexOf('|');
        var (path, text) = bar < 0 ? (rest, string.Empty) : (rest[..bar], rest[(bar + 1)..]);
        switch (verb)
        {
            case "click":
                if (reader.Find(path) is not { ActiveInHierarchy: true } node
                    || node.GetComponent<CardClient.Engine.UI.Selectable>() is { } control && !control.IsInteractable()
                    || !OnTop(node, reader.Rect(path).Center))
                    return false;
                reader.Click(path);
                return true;
            case "click-text":
                if (reader.FindText(path, text) is not { } label || !OnTop(reader.Get(path), label.Node.GetComponent<CardClient.Engine.UI.RectTransform>()!.ScreenRect.Center))
                    return false;
                reader.ClickText(path, text);
                return true;
            case "see":
                return reader.FindText(path, text) is not null;
            case "type":
                reader.Type(rest);
                return true;
            case "key":
                reader.PressKey(Enum.Parse<CardClient.Engine.Input.Key>(rest));
                return true;
            default:
                return true;
        }
    }
}

internal sealed class PeerLogSink(Action<string> say) : ILogSink
{
    public void Write(in LogRecord record)
    {
        if (record.Severity >= LogSeverity.Warning)
            say($"log {record.Severity} {record.Category}: {record.Message}");
    }
}

internal sealed class PeerGameDebugSink(Action<string> say) : IGameDebugSink
{
    public void Write(LogLevel level, LogGroup? group, LogContext context, string message)
    {
        if (level is >= LogLevel.Critical and <= LogLevel.Warning || message.Contains("match", StringComparison.OrdinalIgnoreCase))
            say($"log {level}: {message}");
    }
}
