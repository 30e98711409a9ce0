using CardClient.Shell;

namespace CardClient.Events;

/// <summary>
/// The board-event bus. <see cref="Post"/> only queues a record; <see cref="Update"/>, stepped once per
/// frame by whoever runs the frame, hands every queued record to the listeners of its kind in posting
/// order. Records posted by a listener are delivered in the same drain, after those queued before them.
/// A failing listener is logged and the record still reaches the listeners after it.
/// </summary>
public sealed class EventManager : Singleton<EventManager>
{
    /// <summary>
    /// Records delivered per <see cref="Update"/> at most. A listener that posts its own kind on every
    /// delivery would otherwise never let the drain end; what is left waits for the next frame.
    /// </summary>
    public const int MaxDeliveriesPerUpdate = 4096;

    public delegate void EventListenerDelegate(BaseEvent e);

    private static readonly EventListenerDelegate[] NoListeners = Array.Empty<EventListenerDelegate>();

    private readonly Queue<BaseEvent> events = new();

    // One slot per kind. Each slot is replaced, never changed, when a listener is added or removed, so a
    // delivery walks the slot as it was when the delivery began, without a copy.
    private readonly EventListenerDelegate[][] listeners = new EventListenerDelegate[(int)BaseEvent.Type.NumEvents][];

    private bool capWarned;

    public EventManager()
    {
        for (var i = 0; i < listeners.Length; i++)
            listeners[i] = NoListeners;
    }

    /// <summary>Records posted and not yet delivered.</summary>
    public int PendingCount => events.Count;

    /// <summary>Queues the record for the next drain; a null record is ignored.</summary>
    public void Post(BaseEvent? e)
    {
        if (e is not null)
            events.Enqueue(e);
    }

    /// <summary>Adds a listener to the kind's slot; one added twice is called twice per record.</summary>
    public void AddListener(BaseEvent.Type type, EventListenerDelegate? listener)
    {
        if (listener is null || !IsSlot(type))
            return;
        var slot = listeners[(int)type];
        var grown = new EventListenerDelegate[slot.Length + 1];
        Array.Copy(slot, grown, slot.Length);
        grown[slot.Length] = listener;
        listeners[(int)type] = grown;
    }

    /// <summary>Removes one registration of an equal listener (same object, same method); nothing when there is none.</summary>
    public void RemoveListener(BaseEvent.Type type, EventListenerDelegate? listener)
    {
        if (listener is null || !IsSlot(type))
            return;
        var slot = listeners[(int)type];
        var at = Array.LastIndexOf(slot, listener);
        if (at < 0)
            return;
        if (slot.Length == 1)
        {
            listeners[(int)type] = NoListeners;
            return;
        }
        var shrunk = new EventListenerDelegate[slot.Length - 1];
        Array.Copy(slot, 0, shrunk, 0, at);
        Array.Copy(slot, at + 1, shrunk, at, slot.Length - at - 1);
        listeners[(int)type] = shrunk;
    }

    /// <summary>How many registrations the kind's slot holds.</summary>
    public int ListenerCount(BaseEvent.Type type) => IsSlot(type) ? listeners[(int)type].Length : 0;

    /// <summary>The per-frame drain.</summary>
    public void Update()
    {
        var delivered = 0;
        while (events.Count > 0)
        {
            if (delivered == MaxDeliveriesPerUpdate)
            {
                if (!capWarned)
                {
                    capWarned = true;
                    GameDebug.Warning(LogGroup.Events, "Board events: {0} delivered in one frame, {1} left for the next frames",
                        delivered, events.Count);
                }
                return;
            }
            Deliver(events.Dequeue());
            delivered++;
        }
        capWarned = false;
    }

    private void Deliver(BaseEvent e)
    {
        var type = e.EventType();
        if (!IsSlot(type))
            return;
        foreach (var listener in listeners[(int)type])
        {
            try
            {
                listener(e);
            }
            catch (Exception ex)
            {
                GameDebug.Error(LogGroup.Events, "Board event {0}: listener {1}.{2} failed: {3}",
                    type, listener.Method.DeclaringType?.Name ?? "(unknown)", listener.Method.Name, ex);
            }
        }
    }

    private static bool IsSlot(BaseEvent.Type type) => type >= 0 && type < BaseEvent.Type.NumEvents;
}
