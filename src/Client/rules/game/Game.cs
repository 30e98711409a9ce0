namespace CardClient.Rules;

/// <summary>
/// A match as the server sends it: the match state with the bundles and rule set it needs and the
/// counters that keep the client's replay in step with the server's event list. It is the facade through
/// which the battle screen plays; the posting of actions and the replay build on it.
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

    /// <summary>Rebuilds the match read from JSON against the rule set it is played with.</summary>
    public void Init(Ruleset? ruleset)
    {
        if (gameState is null)
            return;
        gameState.SetRulesetData(gameState.gameTemplateId, ruleset);
        gameState.Init();
    }

    /// <summary>
    /// The next value the server drew for the event being replayed, whatever range is asked; without one, a
    /// value of the local random source, or <paramref name="min"/> when the range is a single value.
    /// </summary>
    public int GetServerIntValue(int min, int max)
    {
        if (cachedIntValues.Count > 0)
        {
            var value = cachedIntValues[0];
            cachedIntValues.RemoveAt(0);
            return value;
        }
        return min == max ? min : RulesContext.RandomSource.RandomValue(min, max);
    }

    public void AddServerValue(int value) => cachedIntValues.Add(value);

    public void ClearServerValues() => cachedIntValues.Clear();

    /// <summary>The copy of the match sent to one seat, with the other side's hidden cards left out.</summary>
    public Game CreateSanitized(int playerIndex) => new()
    {
        bundleData = bundleData,
        rulesetPath = rulesetPath,
        gameChangeCounter = gameChangeCounter,
        currentEventCount = currentEventCount,
        gameState = gameState?.CreateSanitized(playerIndex),
    };
}
