namespace CardClient.Rules;

/// <summary>The debug gift of a card and command points.</summary>
public partial class GameEventCheat_GiveCardAndCmdPts : GameEventParams
{
    public int cardTemplateId;
    public int cardRank;
    public int commandPoints;
}
