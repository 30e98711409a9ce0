namespace CardClient.Rules;

/// <summary>
/// One match. This part holds the match's own event log; the players, the board, the rule-set objects and
/// the rules that change them are added with the match state.
/// </summary>
public partial class CCG
{
    private readonly List<CCGEventData> ccgEventsLog = new();

    /// <summary>The records written while the last action was applied, in the order they happened.</summary>
    public List<CCGEventData> GetCCGEventLog() => ccgEventsLog;

    public void AddCCGEventLog(CCGEventData record) => ccgEventsLog.Add(record);

    /// <summary>The card with that instance id and owner among the players' cards and on the board, or null.</summary>
    // TODO(match state): search the players' containers, then the board; a match without them holds no card.
    public Card? FindTraitActor(int playerIndex, int cardId) => null;
}
