using System.Collections;
using CardClient.Engine;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// The inbox of the signed-in player, in memory only: the news link published at sign-in, one notice
/// for the guild gifts waiting in the inventory, incoming challenges and finished missions. Listeners
/// hear of every notice added. Main thread only.
/// </summary>
public sealed class MessagesManager : SingletonComponent<MessagesManager>
{
    public enum MessageType
    {
        NEWS = 0,
        EVENT = 1,
        CHALLENGE = 2,
        ITEM = 3,
        PVP_RESULT = 4,
        PVE_MISSION = 5,
        GUILD_GIFT = 6,
    }

    /// <summary>The remote queues a notice may come from; nothing reads them.</summary>
    public enum RemoteQueueType
    {
        NEWS = 0,
        INBOX = 1,
    }

    /// <summary>The template id of a guild gift waiting in the inventory.</summary>
    public const int GuildGiftTemplateId = 654;

    public const string NewsTitle = "Welcome to Korvalis";
    public const string NewsDescription = "Press here for the latest news!";
    public const string GiftTitle = "Guild Gift";
    public const string OneGiftDescription = "You've received a gift from your guild!";
    public const string GiftsDescription = "You've received {0} gifts from your guild!";

    private const int GiftPriority = 100;

    private readonly List<MessageData> messages = new();
    private readonly List<MessageData> localMessages = new();
    private readonly SafeEvent<MessageData> listeners = new();
    private int numberOfNewMessages;
    private Routine? initRoutine;

    /// <summary>The news page of the server-address file; none until it names one.</summary>
    public static string? NewsURL => BaseAddresses.News;

    // Its routines stop with the component; each activation (the first, at creation) starts the initial one.
    protected override void OnActivate() => Init();

    /// <summary>Starts the initial routine again: news, then the guild gifts of the inventory.</summary>
    public void Init()
    {
        if (!Node.ActiveInHierarchy)
            return;
        StopRoutine(initRoutine);
        initRoutine = StartRoutine(InitRoutine());
    }

    /// <summary>Adds a notice published here; the id it was given.</summary>
    public string PublishLocalMessage(string type, string payload)
    {
        var now = SocialTime.UtcNow;
        var message = new MessageData
        {
            ID = Guid.NewGuid().ToString(),
            ListPriority = GetListPriorityByMsgType(type),
            SendTimeUtc = now,
            ReceiveTimeUtc = now,
            FirstReadTimeUtc = now,
            Type = type ?? string.Empty,
            Payload = payload ?? string.Empty,
        };
        AddMessage(message, local: true);
        return message.ID;
    }

    /// <summary>Takes the notice out of the inbox; shown rows stay until the panel is rebuilt.</summary>
    public bool RemoveLocalMessage(string? id)
    {
        var i = messages.FindIndex(m => string.Equals(m.ID, id, StringComparison.Ordinal));
        if (i < 0)
        {
            GameDebug.Warning("COULD NOT REMOVE MESSAGE!!! {0}", id);
            return false;
        }
        var message = messages[i];
        messages.RemoveAt(i);
        if (CountsAsNew(message) && numberOfNewMessages > 0)
            numberOfNewMessages--;
        return true;
    }

    public MessageData? FindMsgByID(string? id) => messages.Find(m => string.Equals(m.ID, id, StringComparison.Ordinal));

    /// <summary>Every notice, oldest first.</summary>
    public IReadOnlyList<MessageData> GetMsgList() => messages;

    public int GetNumberNewMessages() => numberOfNewMessages;

    public void ClearNumberOfNewMessages() => numberOfNewMessages = 0;

    public void Subscribe(Action<MessageData> listener) => listeners.Subscribe(listener);

    public void Unsubscribe(Action<MessageData> listener) => listeners.Unsubscribe(listener);

    /// <summary>100 for a guild gift (by name in any case, or its number), 0 for anything else.</summary>
    public static int GetListPriorityByMsgType(string? type) =>
        type is not null
        && Enum.TryParse<MessageType>(type.ToUpperInvariant(), ignoreCase: false, out var kind)
        && kind == MessageType.GUILD_GIFT
            ? GiftPriority
            : 0;

    /// <summary>The next player starts with an empty inbox and no count of new notices; the initial routine runs again.</summary>
    public void Logout()
    {
        messages.Clear();
        localMessages.Clear();
        numberOfNewMessages = 0;
        Init();
    }

    /// <summary>There is no remote inbox to read.</summary>
    public void RefreshRemoteMessages()
    {
    }

    /// <summary>The local time now.</summary>
    public static DateTime ServerNow() => SocialTime.UtcNow.ToLocalTime();

    private void AddMessage(MessageData message, bool local)
    {
        if (messages.Exists(m => string.Equals(m.ID, message.ID, StringComparison.Ordinal)))
            return;
        if (local)
            localMessages.Add(message);
        messages.Add(message);
        if (CountsAsNew(message))
            numberOfNewMessages++;
        listeners.Fire(message);
    }

    private static bool CountsAsNew(MessageData message) =>
        !string.Equals(message.Type, nameof(MessageType.PVP_RESULT), StringComparison.Ordinal) && message.IsUnread;

    private IEnumerator InitRoutine()
    {
        while (AccountManager.profile?.details is null)
            yield return null;

        if (!string.IsNullOrEmpty(NewsURL))
        {
            PublishLocalMessage(nameof(MessageType.NEWS), JsonMapper.Write(new LinkedMessage
            {
                Title = NewsTitle,
                Description = NewsDescription,
                WebURL = NewsURL,
            }));
        }

        string? answer = null;
        var answered = false;
        var request = new InventoryRequest { type = InventoryType.Card };
        while (!ServerInterfaceSource.Get().GetInventory(request, (_, body) => (answer, answered) = (body, true)))
            yield return null;
        while (!answered)
            yield return null;

        if (string.IsNullOrEmpty(answer))
            yield break;
        // A collection's inventory runs to thousands of items: it is read on a worker, not in one frame.
        var reading = new InventoryReading(answer);
        while (!reading.IsDone)
            yield return null;
        if (reading.Inventory is not { } inventory)
            yield break;
        var gifts = inventory.items?.Count(i => i?.templateId == GuildGiftTemplateId) ?? 0;
        if (gifts == 0)
            yield break;
        PublishLocalMessage(nameof(MessageType.GUILD_GIFT), JsonMapper.Write(new GuildGiftMessage
        {
            Title = GiftTitle,
            Description = gifts == 1 ? OneGiftDescription : string.Format(System.Globalization.CultureInfo.InvariantCulture, GiftsDescription, gifts),
        }));
    }

    /// <summary>An inventory answer read on a worker; <see cref="Inventory"/> once <see cref="IsDone"/> (null when it does not read).</summary>
    private sealed class InventoryReading
    {
        private volatile bool _done;

        public InventoryReading(string answer) => _ = Task.Run(() =>
        {
            try
            {
                Inventory = InventoryItems.ReadList(answer, out _);
            }
            catch (Exception e)
            {
                GameDebug.Error("The card inventory could not be read for the inbox: {0}", e.Message);
            }
            _done = true;
        });

        public bool IsDone => _done;

        public InventoryList? Inventory { get; private set; }
    }
}
