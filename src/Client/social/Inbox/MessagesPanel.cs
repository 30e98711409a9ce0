/*
 * Shows the inbox's notices as a live list while the panel is active. Activation passes the
 * notices MessagesManager already holds through OnNewMessage, then subscribes that same method for
 * later ones, so both take one path: find the template, find the place, copy, set up, insert. The
 * rows list and the order of nodes under ListParent are kept in step. A row taken out is not
 * destroyed at once but hidden and moved to the recycling bin, which the CleanUp routine empties
 * every second while the panel is active.
 */
using System.Collections;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// The inbox's list: one row per notice, made from the template of its kind. Rows of a higher priority
/// (the guild gifts) stay on top; within a priority the newest is first; at most 50 rows.
/// </summary>
public sealed class MessagesPanel : Component
{
    public const int MAX_MESSAGES_IN_LIST = 50;
    public const string RecyclingBinName = "MessagesUIRecyclingBin";
    public static readonly Color LIGHT_BACKING_COLOR = new(195f / 255f, 204f / 255f, 210f / 255f, 1f);
    public static readonly Color DARK_BACKING_COLOR = new(162f / 255f, 176f / 255f, 186f / 255f, 1f);

    private const float ScrollDelay = 0.25f;
    private const float CleanUpInterval = 1f;

    /// <summary>The rows' parent, top row first.</summary>
    public Node? ListParent;

    public ScrollRect? ListScroller;

    /// <summary>A hidden parent for the templates and the recycling bin.</summary>
    public Node? HiddenTemplateHolder;

    /// <summary>One row template per notice kind.</summary>
    public List<MessagePanelRow?> MessageTemplates = new();

    private readonly List<MessagePanelRow> rows = new();
    private Node? recyclingBin;
    private Routine? cleanUp;
    /// <summary>
    /// Id of the pending scroll timer; 0 means none is pending, which lets Add start one.
    /// </summary>
    private uint scrollTimer;
    private bool listening;

    /// <summary>The rows shown, top first.</summary>
    public IReadOnlyList<MessagePanelRow> Rows => rows;

    protected override void OnCreate()
    {
        if (HiddenTemplateHolder is null)
            return;
        HiddenTemplateHolder.SetActive(false);
        foreach (var template in MessageTemplates)
            template?.Node.SetParent(HiddenTemplateHolder);
        recyclingBin = new Node(RecyclingBinName);
        recyclingBin.SetParent(HiddenTemplateHolder);
    }

    protected override void OnActivate()
    {
        Clear();
        if (MessagesManager.Instance is { } inbox)
        {
            foreach (var message in inbox.GetMsgList().ToArray())
                OnNewMessage(message);
            inbox.Subscribe(OnNewMessage);
            listening = true;
        }
        cleanUp = StartRoutine(CleanUp());
    }

    protected override void OnDeactivate()
    {
        Clear();
        StopRoutine(cleanUp);
        cleanUp = null;
        // Unsubscribes only if this activation subscribed, as there may have been no inbox then.
        if (listening)
            MessagesManager.Instance?.Unsubscribe(OnNewMessage);
        listening = false;
        CancelScroll();
    }

    protected override void OnRemove() => CancelScroll();

    /// <summary>Stops the list and shows its top.</summary>
    public void ScrollToTop()
    {
        scrollTimer = 0;
        ListScroller?.ScrollToTop();
    }

    /// <summary>Where a notice goes: above the first row of a lower priority, or of its own priority and not newer.</summary>
    public static int InsertionIndex(IReadOnlyList<MessageData?> shown, MessageData message)
    {
        // With rows of priority and time (2, 10), (1, 9), (1, 7), a notice (1, 7) passes the first
        // two and stops at index 2: on an equal time the later arrival goes above. A null row also
        // gives up its place; with no match the notice goes to the end.
        for (var i = 0; i < shown.Count; i++)
        {
            var row = shown[i];
            if (row is null || row.ListPriority < message.ListPriority
                || (row.ListPriority == message.ListPriority && row.SendTimeUtc <= message.SendTimeUtc))
                return i;
        }
        return shown.Count;
    }

    private void OnNewMessage(MessageData message)
    {
        // Kinds are compared without regard to case and the first match wins; a notice whose kind
        // has no template is left out.
        var template = MessageTemplates.Find(t => t is not null && string.Equals(t.TypeHandled, message.Type, StringComparison.OrdinalIgnoreCase));
        if (template is null)
            return;
        var index = InsertionIndex(rows.Select(r => r.Msg).ToList(), message);
        // Tested before a copy is made: a place of 50 or more means that 50 rows already rank
        // above this notice.
        if (index >= MAX_MESSAGES_IN_LIST || ListParent is null)
            return;
        var copy = World!.Instantiate(template.Node, ListParent);
        if (copy.GetComponent<MessagePanelRow>() is not { } row)
        {
            GameDebug.Warning("The inbox template {0} has no row component.", template.Node.Name);
            World.Destroy(copy);
            return;
        }
        copy.SetActive(true);
        row.Setup(message);
        Add(row, index);
    }

    private void Add(MessagePanelRow row, int index)
    {
        // A full list gives up its bottom row first. OnNewMessage lets only places 0 to 49
        // through, so even 49 fits the 49 rows left.
        if (rows.Count >= MAX_MESSAGES_IN_LIST)
        {
            Recycle(rows[^1]);
            rows.RemoveAt(rows.Count - 1);
        }
        index = Math.Min(index, rows.Count);
        rows.Insert(index, row);
        row.Node.SetParent(ListParent, index);
        row.Node.Transform.LocalScale = Vector3.One;
        var position = row.Node.Transform.LocalPosition;
        row.Node.Transform.LocalPosition = position with { Z = 0f };
        // Rows below the new one have moved down by one, so their colours swap; those above keep
        // theirs. An insert at 2 makes row 2 light, row 3 dark, and so on.
        for (var i = index; i < rows.Count; i++)
        {
            if (rows[i].BackgroundImage is { } backing)
                backing.Color = i % 2 == 0 ? LIGHT_BACKING_COLOR : DARK_BACKING_COLOR;
        }
        // While a timer is pending, further top rows start no other, so a burst of notices leads
        // to one scroll.
        if (index == 0 && scrollTimer == 0)
            scrollTimer = TimerManager.Instance.AddTimer(ScrollDelay, (_, _) => ScrollToTop());
    }

    private void Clear()
    {
        foreach (var row in rows)
            Recycle(row);
        rows.Clear();
    }

    private void Recycle(MessagePanelRow row)
    {
        if (!row.Node.Alive())
            return;
        row.Node.SetActive(false);
        if (recyclingBin is not null)
            row.Node.SetParent(recyclingBin);
    }

    private IEnumerator CleanUp()
    {
        while (true)
        {
            yield return new WaitForSeconds(CleanUpInterval);
            if (recyclingBin is null)
                continue;
            foreach (var child in recyclingBin.Children.ToArray())
                World!.Destroy(child);
        }
    }

    private void CancelScroll()
    {
        if (scrollTimer != 0)
            TimerManager.Instance.RemoveTimer(scrollTimer);
        scrollTimer = 0;
    }
}
