namespace CardClient.Rules;

// A commander passes every event on to its secrets, the newest first.
public partial class CommanderCard
{
    public override void NewTurn(int playerIndex)
    {
        base.NewTurn(playerIndex);
        NewestFirst(secrets, CardEvent.NewTurn(playerIndex));
    }

    /// <summary>The commander's armour lasts one turn: it drops to 0 before its secrets hear the event.</summary>
    public override void EndTurn(int playerIndex)
    {
        base.EndTurn(playerIndex);
        defense = 0;
        NewestFirst(secrets, CardEvent.EndTurn(playerIndex));
    }

    private protected override void PassOn(in CardEvent e) => NewestFirst(secrets, in e);

    private protected override bool CarriedListens(CardEventKind kind) => AnyListens(secrets, kind);
}
