namespace CardClient.Rules;

// A unit passes every event on to its secrets and then to its embarked pilot.
public partial class UnitCard
{
    public override void NewTurn(int playerIndex)
    {
        base.NewTurn(playerIndex);
        ToPilot(CardEvent.NewTurn(playerIndex));
    }

    /// <summary>The armour worn down this turn comes back before the pilot hears the event.</summary>
    public override void EndTurn(int playerIndex)
    {
        base.EndTurn(playerIndex);
        if (activeData is ActiveUnitCardData unit)
            unit.currentDefense = defense;
        ToPilot(CardEvent.EndTurn(playerIndex));
    }

    private protected override void PassOn(in CardEvent e)
    {
        base.PassOn(in e);
        ToPilot(in e);
    }

    private protected override bool CarriedListens(CardEventKind kind) =>
        base.CarriedListens(kind) || (embarkedPilot is { } pilot && Hears(pilot, kind));

    private void ToPilot(in CardEvent e)
    {
        if (HasPilot() && embarkedPilot is { } pilot)
            pilot.Hear(in e);
    }
}
