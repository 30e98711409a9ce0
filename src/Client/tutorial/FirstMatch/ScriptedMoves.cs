using CardClient.Rules;

namespace CardClient.Tutorial;

/// <summary>
/// The moves a scripted match makes through the match facade, each applied locally at once (remote true):
/// the opponent's moves of the first match, and the end of a turn. Each answers the facade's result.
/// </summary>
public sealed class ScriptedMoves(Game game)
{
    /// <summary>The support row's slot that the opponent's support cards take.</summary>
    public const int SupportSlot = 5;

    public Game Game { get; } = game;

    private HiddenCards? hidden;

    /// <summary>
    /// From now on the viewer's match holds the other sides' hands and decks as hidden cards; the scripted
    /// side's hand card becomes known as it is played.
    /// </summary>
    public void HideFrom(int viewer)
    {
        if (Game.gameState is { } match)
            hidden = HiddenCards.HideFrom(match, viewer);
    }

    /// <summary>A hand card into the first slot of the player's own field, pushing along what stands there.</summary>
    public int DeployCardFromHand(int playerIndex, int cardId)
    {
        if (Game.gameState is { } match)
            hidden?.Reveal(match, playerIndex, cardId);
        return Game.Deploy(playerIndex, cardId, 0, 0, TargetableArea.CurrentRegion, (RegionEnum)playerIndex, 0, 1, true);
    }

    /// <summary>The support offer into the support row of the player's own field.</summary>
    public int DeploySupportCard(int playerIndex, int cardId) =>
        Game.Deploy(playerIndex, cardId, 0, 0, TargetableArea.CurrentRegion, (RegionEnum)playerIndex, SupportSlot, 1, true);

    public int AttackTile(int playerIndex, int cardId, int targetOwner, int targetId) =>
        Game.Attack(playerIndex, cardId, targetOwner, targetId, true);

    public int MoveTile(int playerIndex, int cardId, RegionEnum region, int slot, int pushDirection) =>
        Game.Move(playerIndex, cardId, region, slot, pushDirection, true);

    /// <summary>The end-of-turn step, then the end of the turn with the listed discards.</summary>
    public int EndTurn(int playerIndex, int[]? cardsToDiscard = null)
    {
        var traits = Game.TriggerEndTurnTraits(playerIndex, true);
        return traits != Game.SUCCEEDED ? traits : Game.EndTurn(playerIndex, true, cardsToDiscard ?? Array.Empty<int>());
    }
}
