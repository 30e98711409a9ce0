namespace CardClient.Rules;

// A unit passes every event on to its secrets and then to its embarked pilot.
public partial class UnitCard
{
    public override void NewTurn(int playerIndex)
    {
        base.NewTurn(playerIndex);
        ToPilot(c => c.NewTurn(playerIndex));
    }

    /// <summary>The armour worn down this turn comes back before the pilot hears the event.</summary>
    public override void EndTurn(int playerIndex)
    {
        base.EndTurn(playerIndex);
        if (activeData is ActiveUnitCardData unit)
            unit.currentDefense = defense;
        ToPilot(c => c.EndTurn(playerIndex));
    }

    protected override void PassOn(Action<Card> hook)
    {
        base.PassOn(hook);
        ToPilot(hook);
    }

    private void ToPilot(Action<Card> hook)
    {
        if (HasPilot() && embarkedPilot is { } pilot)
            hook(pilot);
    }
}
