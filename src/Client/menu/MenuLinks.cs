using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Menu;

/// <summary>What the main screen asks of the application shell.</summary>
public interface IMenuShell
{
    /// <summary>Starts the publisher's account service for a guest; the shell hears its results.</summary>
    void StartAccountService();

    /// <summary>Upgrades a guest account (the shell does nothing with it).</summary>
    void UpgradeAccount();

    /// <summary>Signs the player out: the account and everything kept for it.</summary>
    void Logout();

    /// <summary>The current rule set, starting its fetch when there is none; none until it has arrived.</summary>
    Ruleset? GetCurrentRuleset();
}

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
    private static readonly RunScoped<IMenuShell?> shell = new(() => null);
    private static readonly RunScoped<IMenuInbox?> inbox = new(() => null);
    private static readonly RunScoped<Func<bool>?> storeHasCatalogue = new(() => null);
    private static readonly RunScoped<Action?> bootMissions = new(() => null);

    public static IMenuShell? Shell { get => shell.Value; set => shell.Value = value; }

    public static IMenuInbox? Inbox { get => inbox.Value; set => inbox.Value = value; }

    /// <summary>The store shows a downloaded catalogue, not placeholder products; without a store, it does not.</summary>
    public static Func<bool>? StoreHasCatalogue { get => storeHasCatalogue.Value; set => storeHasCatalogue.Value = value; }

    /// <summary>Boots the mission client once the session information has arrived.</summary>
    public static Action? BootMissions { get => bootMissions.Value; set => bootMissions.Value = value; }
}
