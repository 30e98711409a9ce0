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
        NewestFirst(secrets, CardEvent.NewTurn(playerIndex));
        TestCardDeathState();
    }

    public override void EndTurn(int playerIndex)
    {
        base.EndTurn(playerIndex);
        NewestFirst(secrets, CardEvent.EndTurn(playerIndex));
    }

    private protected override void PassOn(in CardEvent e) => NewestFirst(secrets, in e);

    private protected override bool CarriedListens(CardEventKind kind) => AnyListens(secrets, kind);
}
