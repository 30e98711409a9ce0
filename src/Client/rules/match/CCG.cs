namespace CardClient.Rules;

/// <summary>
/// The state of one match and the owner of every rule that changes it: the players, the board, the turn
/// and round counters, the winner and rewards, the live trait effects and the match's own event log.
/// </summary>
/// <remarks>
/// The server creates a match and sends each player a copy in which the other side's hidden cards are
/// placeholders; the client reads that copy, rebuilds its private state (<see cref="SetRulesetData"/> and
/// <see cref="Init"/>) and from then on changes it only by replaying the server's events with these same
/// rules. Public fields travel in the JSON; private ones are rebuilt.
/// </remarks>
public partial class CCG
{
    /// <summary><see cref="playerTurn"/> once the match is over.</summary>
    public const sbyte GAMEOVER_INDICATOR = -1;

    /// <summary><see cref="playerTurn"/> from creation until the first turn starts.</summary>
    public const sbyte GAMESTART_INDICATOR = -2;

    /// <summary>The match id; also the address suffix of every game-event request.</summary>
    public string? gameInstanceId;

    /// <summary>The players in seat order; seat 0 plays first.</summary>
    public Player[] players = Array.Empty<Player>();

    public GameBoard board = new();

    /// <summary>The id of the rule set's game template that governs the match.</summary>
    public int gameTemplateId;

    /// <summary>0 until seat 0 starts its second turn; one more at each later turn start of seat 0.</summary>
    public sbyte currentRound;

    /// <summary>The seat on turn; <see cref="GAMESTART_INDICATOR"/> before the first turn, <see cref="GAMEOVER_INDICATOR"/> at the end.</summary>
    public sbyte playerTurn;

    /// <summary>Milliseconds since 1970 UTC when the current turn started.</summary>
    public long playerTurnStart;

    /// <summary>Carried in the JSON; no rule of the client reads or writes it.</summary>
    public long playerDiscardStart;

    /// <summary>The seat of the player who receives this copy.</summary>
    public sbyte localPlayer;

    /// <summary>The winner's seat; -1 while there is none.</summary>
    public sbyte winningPlayer = -1;

    /// <summary>Every player but one has surrendered.</summary>
    public bool surrenderGameOver;

    /// <summary>One per seat: the end-of-match rewards.</summary>
    public Rewards[]? rewards;

    /// <summary>The instance id the next card made during the match takes; counts down from -1.</summary>
    public int nextSummonInstanceId = -1;

    public VersusType gameType;

    private DateTime beginGameTime;
    private GameTemplate? gameRules;
    private CardsRuleset? cardRules;
    private Ruleset? ruleset;
    private List<RewardsTemplate> winGameRewards = new();
    private List<RewardsTemplate> loseGameRewards = new();
    private List<ActiveTrait> battleEffects = new();
    private List<ActiveTrait> temporaryEffects = new();
    private BaseTrait? pilotEmbarkTrait;
    private BaseTrait? colossarPilotEmbarkTrait;
    private List<CCGEventData> ccgEventsLog = new();

    public CCG() => ClearBeginGameTime();

    public GameTemplate? GetGameTemplate() => gameRules;

    public CardsRuleset? GetCardRule() => cardRules;

    public Ruleset? GetCurrentRuleset() => ruleset;

    /// <summary>The trait a pilot carries while embarked.</summary>
    public BaseTrait? GetPilotEmbarkTrait() => pilotEmbarkTrait;

    /// <summary>The trait a Colossar carries while a pilot is embarked.</summary>
    public BaseTrait? GetColossarPilotEmbarkTrait() => colossarPilotEmbarkTrait;

    /// <summary>Live effects that act for the whole battle.</summary>
    public List<ActiveTrait> GetBattleEffects() => battleEffects;

    /// <summary>Effects captured during one trait activation, purged at its end.</summary>
    public List<ActiveTrait> GetTemporaryEffects() => temporaryEffects;

    /// <summary>The records written while the last action was applied, in the order they happened.</summary>
    public List<CCGEventData> GetCCGEventLog() => ccgEventsLog;

    public void AddCCGEventLog(CCGEventData record) => ccgEventsLog.Add(record);

    /// <summary>When the last opening swap was applied; the smallest time until then.</summary>
    public DateTime GetBeginGameTime() => beginGameTime;

    public void ClearBeginGameTime() => beginGameTime = DateTime.MinValue;

    /// <summary>A new round begins whenever seat 0 takes its turn.</summary>
    public void SetCurrentRound()
    {
        if (playerTurn == 0)
            currentRound = Stat8.Add(currentRound, 1);
    }
}
