using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>
/// A match as the server sends it: the match state with the bundles and rule set it needs and the
/// counters that keep the client's replay in step with the server's event list. It is the facade through
/// which the battle screen plays: a local action is checked and posted, a replayed one applied.
/// </summary>
public partial class Game
{
    public const int BUSY = -1;
    public const int FAILED = 0;
    public const int SUCCEEDED = 1;

    public CCG? gameState;
    public BundleRecord[]? bundleData;
    public RulesetPath? rulesetPath;

    /// <summary>The server's change counter of this match, as game polling last saw it.</summary>
    public int gameChangeCounter;

    /// <summary>How many events of the server's event list this client has replayed or applied itself.</summary>
    public int currentEventCount;

    /// <summary>The server's values queued for the event being replayed, used front first.</summary>
    private readonly List<int> cachedIntValues = new();

    /// <summary>The client around this copy (server interface, battle screen, chat); none on the deciding side.</summary>
    public IGameHost? Host { get; set; }

    /// <summary>
    /// This is the deciding copy (the server's): every value it draws goes into the match's log as a
    /// server record, so that each client's replay draws the same.
    /// </summary>
    public bool RecordsServerValues { get; set; }

    /// <summary>Why this copy stopped matching the server's while the current event was replayed; none while it matches.</summary>
    public string? Desync { get; private set; }

    /// <summary>Rebuilds the match read from JSON against the rule set it is played with.</summary>
    public void Init(Ruleset? ruleset)
    {
        if (gameState is null)
            return;
        gameState.SetRulesetData(gameState.gameTemplateId, ruleset);
        gameState.Init();
    }

    /// <summary>
    /// The next value the server drew for the event being replayed; without one, a value of the local
    /// random source, or <paramref name="min"/> when the range is a single value. A queued value outside
    /// [min, max) means the copy no longer follows the server: it is reported and the local draw used, so
    /// that no caller ever indexes past its list.
    /// </summary>
    public int GetServerIntValue(int min, int max)
    {
        if (TakeQueuedValue() is { } value)
        {
            if (max <= min ? value == min : value >= min && value < max)
                return value;
            ReportDesync(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "the server's value {0} is outside the range [{1}, {2})", value, min, max));
        }
        var drawn = max <= min ? min : RulesContext.RandomSource.RandomValue(min, max);
        RecordServerValue(CCGEventType.ServerRandomInt, drawn);
        return drawn;
    }

    /// <summary>The server's new instance id for the event being replayed, whatever it is; without one, the local id.</summary>
    public int GetServerNewID(int localId)
    {
        var id = TakeQueuedValue() ?? localId;
        RecordServerValue(CCGEventType.ServerNewID, id);
        return id;
    }

    public void AddServerValue(int value) => cachedIntValues.Add(value);

    public void ClearServerValues() => cachedIntValues.Clear();

    /// <summary>Logs that this copy no longer follows the server's; the replay asks for a reload once the event is done.</summary>
    public void ReportDesync(string reason)
    {
        GameDebug.Error("DESYNC - match {0}: {1}", gameState?.gameInstanceId, reason);
        Desync ??= reason;
    }

    public void ClearDesync() => Desync = null;

    /// <summary>
    /// A structural copy of this facade and its match (<see cref="CCG.Copy"/>), with the server's values
    /// queued for the event being replayed; it has no host, so it posts nothing and tells no screen.
    /// </summary>
    public Game Copy()
    {
        var copy = new Game
        {
            gameState = gameState?.Copy(),
            bundleData = bundleData,
            rulesetPath = rulesetPath,
            gameChangeCounter = gameChangeCounter,
            currentEventCount = currentEventCount,
            RecordsServerValues = RecordsServerValues,
            Desync = Desync,
        };
        copy.cachedIntValues.AddRange(cachedIntValues);
        return copy;
    }

    /// <summary>The copy of the match sent to one seat, with the other side's hidden cards left out.</summary>
    public Game CreateSanitized(int playerIndex) => new()
    {
        bundleData = bundleData,
        rulesetPath = rulesetPath,
        gameChangeCounter = gameChangeCounter,
        currentEventCount = currentEventCount,
        gameState = gameState?.CreateSanitized(playerIndex),
    };

    private int? TakeQueuedValue()
    {
        if (cachedIntValues.Count == 0)
            return null;
        var value = cachedIntValues[0];
        cachedIntValues.RemoveAt(0);
        return value;
    }

    private void RecordServerValue(CCGEventType type, int value)
    {
        if (RecordsServerValues)
            gameState?.AddCCGEventLog(new ServerDataEvent(type, value));
    }
}
