using CardClient.Shell;

namespace CardClient.Menu;

/// <summary>The inbox's count of unread messages and its new-message notice.</summary>
public interface IMenuInbox
{
    int NumberOfNewMessages { get; set; }

    void Subscribe(Action onNewMessage);

    void Unsubscribe(Action onNewMessage);
}

/// <summary>
/// What the main screen needs of parts of the client that do not exist yet or sit beside it, each set by
/// its owner (or the program's composition root) at start-up. A link left empty is a part that does not
/// exist yet: the screen then logs what it passes over and goes on.
/// </summary>
public static class MenuLinks
{
    private static readonly RunScoped<IMenuInbox?> inbox = new(() => null);
    private static readonly RunScoped<Func<bool>?> storeHasCatalogue = new(() => null);
    private static readonly RunScoped<Action?> bootMissions = new(() => null);
    private static readonly RunScoped<SafeEvent> catalogueArrived = new(() => new SafeEvent());

    public static IMenuInbox? Inbox { get => inbox.Value; set => inbox.Value = value; }

    /// <summary>The store shows a downloaded catalogue, not placeholder products; without a store, it does not.</summary>
    public static Func<bool>? StoreHasCatalogue { get => storeHasCatalogue.Value; set => storeHasCatalogue.Value = value; }

    /// <summary>Fired when the store's catalogue has arrived; the shown menu listens, to look at its guides again.</summary>
    public static SafeEvent CatalogueArrived => catalogueArrived.Value;

    /// <summary>Boots the mission client once the session information has arrived.</summary>
    public static Action? BootMissions { get => bootMissions.Value; set => bootMissions.Value = value; }
}
