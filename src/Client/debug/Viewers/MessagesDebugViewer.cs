/*
 * Lists the inbox messages as "type:id" and shows the chosen one as indented JSON. Opening the
 * page subscribes to new messages and fills the list; closing the page or removing the viewer
 * unsubscribes. Choosing an item cuts the id out of its text and looks the message up again.
 */
using CardClient.Rules;
using CardClient.Social;
using Newtonsoft.Json.Linq;

namespace CardClient.Debug;

/// <summary>"View Messages Data": the inbox's messages by type and id, and the chosen one's record as JSON.</summary>
public sealed class MessagesDebugViewer : DebugViewer<MessagesDebugViewer>
{
    public const string PAGE_NAME = "View Messages Data";
    public const string NoMessages = "<no messages>";
    public const string ChooseOne = "<choose from list for details>";
    public const string Gone = "<message no longer exists -- time to Refresh>";

    public DebugMenuSelectableList? _messageSelectionList;
    public DebugMenuTextField? _messageExamTextField;

    /// <summary>
    /// The inbox that was subscribed to, kept so that unsubscribing reaches the same object even if
    /// MessagesManager.Instance has changed since.
    /// </summary>
    private MessagesManager? subscribedTo;

    public override string PageName => PAGE_NAME;

    protected override void BuildPage(DebugMenuPage page)
    {
        page.AddButton("Refresh", Refresh);
        page.AddButton("-------", () => { });
        page.AddButton("Pull Remote Msgs", () => { });
        _messageSelectionList = page.AddSelectableList("MESSAGES", Array.Empty<string>(), OnMessageChosen, 0.85f);
        page.AddNewColumn(0.6f);
        _messageExamTextField = page.AddTextField(0.7f, string.Empty);
        page.OnOpenAction = () =>
        {
            if (MessagesManager.Instance is { } inbox)
            {
                subscribedTo = inbox;
                inbox.Subscribe(OnNewMessage);
            }
            Refresh();
        };
        page.OnCloseAction = Unsubscribe;
    }

    protected override void OnRemove() => Unsubscribe();

    private void Unsubscribe()
    {
        subscribedTo?.Unsubscribe(OnNewMessage);
        // Clearing the field makes a second call harmless, as both closing and removal come here.
        subscribedTo = null;
    }

    /// <summary>
    /// A new message rebuilds the list and also resets the detail text to ChooseOne.
    /// </summary>
    private void OnNewMessage(MessageData message) => Refresh();

    public void Refresh()
    {
        var messages = MessagesManager.Instance?.GetMsgList();
        _messageSelectionList?.SetItemList(messages is { Count: > 0 } ? messages.Select(m => m.Type + ":" + m.ID) : new[] { NoMessages });
        _messageExamTextField?.SetText(ChooseOne);
    }

    private void OnMessageChosen(string item)
    {
        // Placeholders such as NoMessages start with '<' and have no message behind them.
        if (item.StartsWith('<'))
            return;
        // Splits at the first colon, so an id may hold colons itself: "News:12:7" gives "12:7".
        var colon = item.IndexOf(':', StringComparison.Ordinal);
        var id = colon < 0 ? item : item[(colon + 1)..];
        // The list may be older than the inbox, so an id that is no longer found shows Gone.
        _messageExamTextField?.SetText(MessagesManager.Instance?.FindMsgByID(id) is { } message
            ? "Message Data: \n" + JToken.Parse(JsonMapper.Write(message)).ToString(Newtonsoft.Json.Formatting.Indented)
            : Gone);
    }
}
