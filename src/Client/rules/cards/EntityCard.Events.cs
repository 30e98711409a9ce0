namespace CardClient.Rules;

// An entity card passes every event on to its secrets, the newest first.
public partial class EntityCard
{
    /// <summary>A turn starts, whoever's turn it is: the card's actions are free again, then the death test runs.</summary>
    public override void NewTurn(int playerIndex)
    {
        base.NewTurn(playerIndex);
        if (activeData is ActiveEntityCardData entity)
            entity.acted = 0;
        NewestFirst(secrets, c => c.NewTurn(playerIndex));
        TestCardDeathState();
    }

    public override void EndTurn(int playerIndex)
    {
        base.EndTurn(playerIndex);
        NewestFirst(secrets, c => c.EndTurn(playerIndex));
    }

    protected override void PassOn(Action<Card> hook) => NewestFirst(secrets, hook);
}
