namespace CardClient.Battle;

/// <summary>
/// Why a play the player tried is not taken, in the player's words: the key of the short notice the
/// screen shows. The first reason that holds is given, in the order a player would check them.
/// </summary>
public static class RefusedPlay
{
    public const string NotYourTurn = "Game:Refused_NotYourTurn";
    public const string NoCommand = "Game:Refused_Command";
    public const string PlaceTaken = "Game:Refused_PlaceTaken";
    public const string NotThere = "Game:Refused_NotThere";

    /// <summary>The notice of a card that could not be played where it was let go.</summary>
    /// <param name="localTurn">whether the local player may act now</param>
    /// <param name="cost">the card's current command cost</param>
    /// <param name="command">the command points the player has left</param>
    /// <param name="placeTaken">whether the place it was let go on holds a unit it cannot join</param>
    public static string ForCard(bool localTurn, int cost, int command, bool placeTaken) =>
        !localTurn ? NotYourTurn : cost > command ? NoCommand : placeTaken ? PlaceTaken : NotThere;

    /// <summary>The notice of a unit sent where it cannot move or attack.</summary>
    public static string ForUnit(bool localTurn) => localTurn ? NotThere : NotYourTurn;
}
