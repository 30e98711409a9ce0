namespace CardClient.Rules;

public partial class UnitCard
{
    /// <summary>A Colossar takes its embarked pilot with it.</summary>
    public override void Discard(Player[]? players)
    {
        base.Discard(players);
        if (HasPilot() && embarkedPilot is { } pilot)
            pilot.Discard(players);
    }
}
