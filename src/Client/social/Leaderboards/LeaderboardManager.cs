/*
 * Fetches the two leaderboard files and passes them to whoever subscribed. RequestRefresh only
 * raises a flag; the next Tick clears it and starts PullPvp and PullPve, each of which runs a
 * Pull, reads the body into its own board's cache and calls Notify. A running flag per file keeps
 * its pulls from overlapping. Handlers must be subscribed before the pull ends, as Notify calls
 * those in the list at that moment. GetLeaderboardEntries reads the cached PvP file and starts no
 * pull.
 */
using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// The PvP and PvE leaderboards: one cache per board, both files pulled whenever any refresh is asked
/// for (one pull of each at a time), and the fresh files handed to each board's subscribers. Main thread only.
/// </summary>
public sealed class LeaderboardManager : SingletonComponent<LeaderboardManager>
{
    public delegate void RefreshHandler(LeaderboardType type, List<LeaderboardEntry> entries, string tournamentName, string dateText);

    public delegate void PveRefreshHandler(LeaderboardType type, List<LeaderboardPveEntry> entries, string tournamentName, string dateText);

    /// <summary>What the manager keeps of one board.</summary>
    public sealed class CachedLeaderboard
    {
        public LeaderboardResponse? response;
        public LeaderboardPveResponse? pveResponse;
        public DateTime lastRefreshTime = DateTime.MinValue;
        public bool needsRefreshed;
        public bool isRequestPending;
        public readonly List<RefreshHandler> refreshSubscribers = new();
        public readonly List<PveRefreshHandler> refreshPveSubscribers = new();
    }

    private const float AddressWait = 0.5f;
    private const int NotModified = 304;

    private readonly Dictionary<LeaderboardType, CachedLeaderboard> caches = new(4);
    private bool newRequests;
    private bool pvpRunning;
    private bool pveRunning;

    public LeaderboardManager()
    {
        // Every enum value gets a cache, NumType too, so Cache misses only for a number outside
        // the enum.
        foreach (var type in Enum.GetValues<LeaderboardType>())
            caches[type] = new CachedLeaderboard();
    }

    public void Subscribe(LeaderboardType type, RefreshHandler handler)
    {
        // Delegates are equal when their target and method are, so subscribing the same method of
        // one object twice still gives one call, and Unsubscribe finds it through a newly made
        // delegate.
        if (Cache(type) is { } cache && !cache.refreshSubscribers.Contains(handler))
            cache.refreshSubscribers.Add(handler);
    }

    public void Subscribe(LeaderboardType type, PveRefreshHandler handler)
    {
        if (Cache(type) is { } cache && !cache.refreshPveSubscribers.Contains(handler))
            cache.refreshPveSubscribers.Add(handler);
    }

    public void Unsubscribe(LeaderboardType type, RefreshHandler handler) => Cache(type)?.refreshSubscribers.Remove(handler);

    public void Unsubscribe(LeaderboardType type, PveRefreshHandler handler) => Cache(type)?.refreshPveSubscribers.Remove(handler);

    /// <summary>The next frame pulls both files, whichever board asked.</summary>
    public void RequestRefresh(LeaderboardType type)
    {
        if (Cache(type) is not { } cache || cache.isRequestPending)
            return;
        cache.needsRefreshed = true;
        newRequests = true;
    }

    /// <summary>The rows of the board's last PvP file, or none.</summary>
    public List<LeaderboardEntry>? GetLeaderboardEntries(LeaderboardType type) => Cache(type)?.response?.entries;

    protected override void Tick()
    {
        if (!newRequests)
            return;
        // All requests made before this Tick, for one board or several, end in one pair of pulls.
        // The flag is cleared before the routines start, so a request made from here on counts for
        // the next Tick.
        newRequests = false;
        StartRoutine(PullPvp());
        StartRoutine(PullPve());
    }

    private CachedLeaderboard? Cache(LeaderboardType type)
    {
        if (caches.TryGetValue(type, out var cache))
            return cache;
        GameDebug.Warning("No leaderboard for type: " + type);
        return null;
    }

    private IEnumerator PullPvp()
    {
        // A pull can last many frames. A refresh asked for meanwhile is logged and dropped, and
        // the pull under way serves its subscribers.
        if (pvpRunning)
        {
            GameDebug.Warning("Attempting to pull leaderboards again while another is already pending. Check logic.");
            yield break;
        }
        pvpRunning = true;
        var pull = new Pull(new LeaderboardResponseOp());
        yield return pull.Run();
        // Lowered before the result is looked at, so a failed pull does not block the next one.
        pvpRunning = false;
        if (!pull.Succeeded)
            yield break;
        var cache = caches[LeaderboardType.PVP_Top];
        // An empty body, as a 304 brings, leaves the cached file in place to be handed out again.
        // A body that cannot be read ends the routine: the older file is kept and nobody is
        // notified.
        if (pull.Body.Length > 0)
        {
            if (!TryRead<LeaderboardResponse>(pull.Body, out var file))
                yield break;
            cache.response = file;
        }
        Notify(LeaderboardType.PVP_Top, cache);
    }

    /// <summary>
    /// Takes the same steps as PullPvp with its own flag, operation and cache, so a slow or failed
    /// pull of one file does not hold up the other.
    /// </summary>
    private IEnumerator PullPve()
    {
        if (pveRunning)
        {
            GameDebug.Warning("Attempting to pull leaderboards again while another is already pending. Check logic.");
            yield break;
        }
        pveRunning = true;
        var pull = new Pull(new LeaderboardResponsePveOp());
        yield return pull.Run();
        pveRunning = false;
        if (!pull.Succeeded)
            yield break;
        var cache = caches[LeaderboardType.PVE_Top];
        if (pull.Body.Length > 0)
        {
            if (!TryRead<LeaderboardPveResponse>(pull.Body, out var file))
                yield break;
            cache.pveResponse = file;
        }
        Notify(LeaderboardType.PVE_Top, cache);
    }

    /// <summary>
    /// On false the reason has been logged and file is null, so the caller must not store it.
    /// </summary>
    private static bool TryRead<T>(string body, out T file) where T : class
    {
        if (JsonMapper.TryReadWithoutTypeNames(body, out T? read, out var error))
        {
            file = read;
            return true;
        }
        GameDebug.Warning("The leaderboard file could not be read: {0}", error);
        file = null!;
        return false;
    }

    /// <summary>Each subscriber on its own, in order: a failing one is logged and the next still hears.</summary>
    private static void Notify(LeaderboardType type, CachedLeaderboard cache)
    {
        // The loop runs over a copy, so a handler may subscribe or unsubscribe during its call;
        // the change counts from the next Notify.
        foreach (var handler in cache.refreshSubscribers.ToArray())
        {
            if (IsGone(handler))
                continue;
            // Null entries or a null name reach the handler as an empty list or text. Otherwise
            // the list is the cached one itself, so a handler that changed it would change the
            // cache.
            Call(() => handler(type, cache.response!.entries ?? new List<LeaderboardEntry>(), cache.response.TournamentName ?? string.Empty,
                DateText(cache.response.beginDate, cache.response.endDate)));
        }
        if (cache.refreshPveSubscribers.Count == 0)
            return;
        foreach (var handler in cache.refreshPveSubscribers.ToArray())
        {
            if (IsGone(handler))
                continue;
            Call(() => handler(type, cache.pveResponse!.entries ?? new List<LeaderboardPveEntry>(), cache.pveResponse.TournamentName ?? string.Empty,
                DateText(cache.pveResponse.beginDate, cache.pveResponse.endDate)));
        }
    }

    /// <summary>A faction's standing as its label shows it: the number and one percent sign.</summary>
    public static string StandingText(int rank) => rank.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The two dates in the device's short form, joined by " - ".</summary>
    public static string DateText(DateTime begin, DateTime end) =>
        begin.ToString("d", CultureInfo.CurrentCulture) + " - " + end.ToString("d", CultureInfo.CurrentCulture);

    /// <summary>
    /// A handler whose engine object has been destroyed is skipped but stays in the list. A static
    /// method has no target and so never counts as gone.
    /// </summary>
    private static bool IsGone(Delegate handler) => handler.Target is EngineObject target && target.IsDestroyed;

    private static void Call(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            GameDebug.Warning("Caught exception on leaderboard refresh callback: " + e);
        }
    }

    /// <summary>One pull: waits for the address, sends, and waits for the answer; a 304 counts as success.</summary>
    private sealed class Pull(LeaderboardOperation operation)
    {
        public bool Succeeded { get; private set; }
        public string Body { get; private set; } = string.Empty;

        /// <summary>
        /// Looks for the address every half second for as long as it is missing, and the caller's
        /// running flag stays raised meanwhile. After Send it waits frame by frame until the last
        /// callback sets done, and only then reads the body. Body is set whatever the outcome, so
        /// callers test Succeeded first.
        /// </summary>
        public IEnumerator Run()
        {
            while (string.IsNullOrEmpty(BaseAddresses.Rest(ServerInterface.LEADERBOARD_SERVER_URI_KEY)))
                yield return new WaitForSeconds(AddressWait);
            var done = false;
            operation.Send(
                (_, _) => Succeeded = true,
                (op, _) => Succeeded = op.StatusCode == NotModified,
                (_, _) => done = true);
            while (!done)
                yield return null;
            Body = operation.ResultAsJson ?? string.Empty;
        }
    }
}
