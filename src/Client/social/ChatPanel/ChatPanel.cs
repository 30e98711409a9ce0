using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// The chat panel: the active channel's messages as rows (the player's own on the right, at most 40,
/// oldest first), the line the player types into, the "/challenge " command, the prompt to join a guild
/// on the guild channel without one, and the question about an incoming challenge.
/// </summary>
public sealed partial class ChatPanel : Component
{
    public const int MAX_CHAT_MESSAGES_DISPLAYED = 40;
    public const string CHALLENGE_COMMAND = "/challenge ";

    /// <summary>How long after a new row the list scrolls to its bottom (one scroll for a burst of rows).</summary>
    public const float ScrollDelay = 0.1f;

    // The guild channel is chosen by itself only the first time the panel finds the player in a guild.
    private static readonly RunScoped<bool> guildChannelNotChosen = new(() => true);

    public InputField? ChatInput;

    /// <summary>The rows' parent, a vertical layout, oldest row first.</summary>
    public Node? MessageListParent;

    public ScrollRect? MessageListScroller;
    public ChatMessageRowUI? LeftChatMessageTemplate;
    public ChatMessageRowUI? RightChatMessageTemplate;
    public Node? JoinGuildMessage;

    /// <summary>The join-a-guild prompt's button to the guild finder.</summary>
    public Button? FindGuildButton;

    private readonly List<ChatMessageRowUI> rows = new();
    private ChatManager? chat;
    private GuildManager? guilds;
    private string localUserId = string.Empty;
    private uint scrollTimer;

    /// <summary>The rows shown, oldest first.</summary>
    public IReadOnlyList<ChatMessageRowUI> Rows => rows;

    /// <summary>A scroll to the bottom is waiting.</summary>
    public bool ScrollScheduled => scrollTimer != 0;

    protected override void OnCreate()
    {
        foreach (var template in new[] { LeftChatMessageTemplate, RightChatMessageTemplate })
        {
            if (template is null)
                continue;
            template.Node.SetActive(false);
            template.Node.SetParent(null);
        }
        if (ChatInput is not null)
            ChatInput.OnEndEdit.AddListener(OnEndEditChatInput);
        FindGuildButton?.OnClick.AddListener(() =>
        {
            SocialSounds.Play(SocialSounds.Press);
            FindGuildDialog.Open();
        });
    }

    protected override void OnActivate()
    {
        guilds = GuildManager.Instance;
        if (guilds is not null)
        {
            if (guildChannelNotChosen.Value)
            {
                HandleGuildChanged(guilds.LocalPlayerCurrentProfile);
                guildChannelNotChosen.Value = false;
            }
            guilds.OnGuildChanged.Subscribe(HandleGuildChanged);
        }
        chat = ChatManager.Instance;
        if (chat is null)
        {
            if (ChatInput is not null)
                ChatInput.Interactable = false;
        }
        else
        {
            chat.onChatConnectEvent.Subscribe(HandleConnectEvent);
            chat.onChatPresenceEvent.Subscribe(HandlePresenceEvent);
            chat.onChatMessageEvent.Subscribe(HandleMessageEvent);
            chat.onChatChannelChanged.Subscribe(HandleChannelChanged);
            // The connect event may have come before the panel was shown.
            HandleConnectEvent(chat.IsConnected);
            ShowActiveChannel();
        }
        if (chat?.ActiveChannel == ChatManager.ChannelType.GUILD && guilds is not null && !HasGuild(guilds.LocalPlayerCurrentProfile))
            chat.SetActiveChannel(ChatManager.ChannelType.GLOBAL);
        ListenToChallenges();
        localUserId = AccountManager.profile?.userId.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
    }

    protected override void OnDeactivate()
    {
        guilds?.OnGuildChanged.Unsubscribe(HandleGuildChanged);
        guilds = null;
        if (chat is not null)
        {
            chat.onChatConnectEvent.Unsubscribe(HandleConnectEvent);
            chat.onChatPresenceEvent.Unsubscribe(HandlePresenceEvent);
            chat.onChatMessageEvent.Unsubscribe(HandleMessageEvent);
            chat.onChatChannelChanged.Unsubscribe(HandleChannelChanged);
            chat = null;
        }
        StopListeningToChallenges();
        CancelScroll();
    }

    protected override void OnRemove()
    {
        CancelScroll();
        foreach (var template in new[] { LeftChatMessageTemplate, RightChatMessageTemplate })
        {
            if (template.Alive())
                World!.Destroy(template.Node);
        }
    }

    /// <summary>The input's text cut to what a message may hold.</summary>
    protected override void Tick()
    {
        if (ChatInput is not null && ChatInput.Text.Length > ChatManager.MAX_CHARACTERS)
            ChatInput.Text = ChatInput.Text[..ChatManager.MAX_CHARACTERS];
    }

    /// <summary>The end of typing: the challenge command, or a message to the active channel; the input is emptied.</summary>
    public void OnEndEditChatInput(string _)
    {
        if (ChatInput is null)
            return;
        var text = ChatInput.Text;
        if (text.Length > 0)
        {
            if (text.StartsWith(CHALLENGE_COMMAND, StringComparison.Ordinal))
                ChallengeManager.Instance?.IssueChallengeToProfileId(text[CHALLENGE_COMMAND.Length..].Trim());
            else if (ChatManager.Instance is { } manager)
                manager.SendRoomMessage(text, string.Empty, manager.ActiveChannel);
        }
        ChatInput.SetTextWithoutNotify(string.Empty);
    }

    public void OnCloseButtonPressed() => Node.SetActive(false);

    /// <summary>Adds a row at the bottom (the player's own on the right); past 40 rows the oldest go.</summary>
    public void AddChatMessage(string? playerProfileID, string? playerUsername, string? msg, DateTime timestamp)
    {
        var own = localUserId.Length > 0 && playerProfileID == localUserId;
        var template = own ? RightChatMessageTemplate : LeftChatMessageTemplate;
        if (template is null || MessageListParent is null)
            return;
        var copy = World!.Instantiate(template.Node, MessageListParent);
        copy.SetActive(true);
        copy.SetAsLastSibling();
        var row = copy.GetComponent<ChatMessageRowUI>()!;
        rows.Add(row);
        var text = msg ?? string.Empty;
        row.Setup(null, playerUsername, playerProfileID, text.Length > ChatManager.MAX_CHARACTERS ? text[..ChatManager.MAX_CHARACTERS] : text, timestamp);
        SetupAvatarIcon(row, playerProfileID);
        while (rows.Count > MAX_CHAT_MESSAGES_DISPLAYED)
        {
            World.Destroy(rows[0].Node);
            rows.RemoveAt(0);
        }
        if (scrollTimer == 0)
            scrollTimer = TimerManager.Instance.AddTimer(ScrollDelay, (_, _) => ScrollToBottom());
    }

    private void ScrollToBottom()
    {
        scrollTimer = 0;
        if (MessageListScroller is not null && !MessageListScroller.IsDestroyed)
        {
            MessageListScroller.StopMovement();
            MessageListScroller.NormalizedPosition = Vector2.Zero;
        }
    }

    private void CancelScroll()
    {
        if (scrollTimer != 0)
            TimerManager.Instance.RemoveTimer(scrollTimer);
        scrollTimer = 0;
    }

    private static void SetupAvatarIcon(ChatMessageRowUI row, string? userId)
    {
        if (AvatarManager.Instance is not { } avatars || ChatManager.Instance is not { } chat || !chat.TryGetAvatarId(userId, out var avatarId))
            return;
        if (avatars.TryGetAvatarSprite(avatarId, out var cached))
        {
            if (cached is not null)
                row.SetAvatar(cached);
            return;
        }
        avatars.RequestAvatarSprite(avatarId, (_, sprite) =>
        {
            if (row.Alive() && sprite is not null)
                row.SetAvatar(sprite);
        });
    }

    private void HandleMessageEvent(string senderJid, string nickname, string message, DateTime time) =>
        AddChatMessage(ChatUtility.GetUserID(senderJid), nickname, message, time);

    private void HandleConnectEvent(bool connected)
    {
        if (ChatInput is not null)
            ChatInput.Interactable = connected;
    }

    private void HandlePresenceEvent(string senderJid, string userId, bool online)
    {
    }

    private void HandleChannelChanged(ChatManager.ChannelType channel) => ShowActiveChannel();

    // The active channel's history from the start, and the guild prompt.
    private void ShowActiveChannel()
    {
        RemoveAllRows();
        chat?.PlaybackMessageHistory(HandleMessageEvent);
        UpdateJoinGuildMessage();
    }

    private void RemoveAllRows()
    {
        foreach (var row in rows)
        {
            if (row.Alive())
                World!.Destroy(row.Node);
        }
        rows.Clear();
    }

    /// <summary>The prompt to join a guild shows on the guild channel while it has no room.</summary>
    private void UpdateJoinGuildMessage()
    {
        if (JoinGuildMessage is null || chat is null)
            return;
        JoinGuildMessage.SetActive(chat.ActiveChannel == ChatManager.ChannelType.GUILD
            && chat.GetChannelRoomId(ChatManager.ChannelType.GUILD).Length == 0);
    }

    /// <summary>No guild makes the world channel active; a guild makes its channel active only the first time.</summary>
    public void HandleGuildChanged(GuildProfile? profile)
    {
        if (ChatManager.Instance is not { } manager)
            return;
        if (!HasGuild(profile))
            manager.SetActiveChannel(ChatManager.ChannelType.GLOBAL);
        else if (guildChannelNotChosen.Value)
            manager.SetActiveChannel(ChatManager.ChannelType.GUILD);
    }

    private static bool HasGuild(GuildProfile? profile) => profile is { id.Length: > 0 };
}
