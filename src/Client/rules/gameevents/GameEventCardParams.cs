namespace CardClient.Rules;

/// <summary>An action of one card (a disembark).</summary>
public partial class GameEventCardParams : GameEventParams
{
    public int actingCardId;
}
