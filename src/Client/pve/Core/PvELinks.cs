using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>The inbox as the mission client posts to it: a local notice of a kind with its payload, and its removal.</summary>
public interface IMissionInbox
{
    /// <summary>Publishes the notice and answers its message id.</summary>
    string PublishLocalMessage(string messageType, string payloadJson);

    void RemoveLocalMessage(string messageId);
}

/// <summary>The open mission screen as the mission client reaches it.</summary>
public interface IMissionScreen
{
    /// <summary>A mission screen is shown now.</summary>
    bool IsOpen { get; }

    /// <summary>Shows the fatal popup whose OK closes the screen.</summary>
    void AtomicError();

    /// <summary>The stage selected on the screen, whose possible rewards the brief shows.</summary>
    MissionStage? SelectedMissionStage { get; }

    /// <summary>Builds the region list again (the debug switch of locked regions).</summary>
    void RefreshRegions();
}

/// <summary>The main screen's two notices the mission client's boot waits for.</summary>
public interface IMainScreenEvents
{
    void Subscribe(Action onProfileLoaded, Action onRulesetLoaded);

    void Unsubscribe(Action onProfileLoaded, Action onRulesetLoaded);
}

/// <summary>
/// What the mission client needs of parts of the client above it or not built yet, set by their owners
/// (or the program's composition root) at start-up; a link left empty is passed over.
/// </summary>
public static class PvELinks
{
    private static readonly RunScoped<IMissionInbox?> inbox = new(() => null);
    private static readonly RunScoped<IMissionScreen?> screen = new(() => null);
    private static readonly RunScoped<IMainScreenEvents?> mainScreen = new(() => null);
    private static readonly RunScoped<Func<DateTime>> deviceClock = new(() => DefaultDeviceClock);

    public static IMissionInbox? Inbox { get => inbox.Value; set => inbox.Value = value; }

    /// <summary>The way to the mission screen, which tells whether one is open.</summary>
    public static IMissionScreen? Screen { get => screen.Value; set => screen.Value = value; }

    public static IMainScreenEvents? MainScreen { get => mainScreen.Value; set => mainScreen.Value = value; }

    /// <summary>The device's clock that the server's clock is measured against; tests move it.</summary>
    public static Func<DateTime> DeviceClock { get => deviceClock.Value; set => deviceClock.Value = value; }

    private static DateTime DefaultDeviceClock() =>
        DateTime.SpecifyKind(DateTime.UnixEpoch.AddMilliseconds(GameShell.GetUTCTime()), DateTimeKind.Unspecified);
}
