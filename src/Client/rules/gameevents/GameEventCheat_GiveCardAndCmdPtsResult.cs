/*
 * Carries the gift's values from the deciding side to the client's replay, which applies them.
 */
namespace CardClient.Rules;

/// <summary>What the debug gift gave.</summary>
public class GameEventCheat_GiveCardAndCmdPtsResult : GameEventResult
{
    public byte playerIndex;
    public int cardTemplateId;
    public int cardRank = 1;
    public int commandPoints;

    public override GameEventResult? GetResultData() => this;
}
