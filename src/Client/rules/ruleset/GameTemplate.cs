namespace CardClient.Rules;

/// <summary>
/// One kind of match: board sizes, draws, command points, health, timers, the game-wide embark traits and
/// the reward rows of the winner and the loser.
/// </summary>
/// <remarks>The rules that read the match (end of game, active player) come with the match state.</remarks>
public partial class GameTemplate
{
    /// <summary>The dropship templates allowed for this kind of match.</summary>
    public int[] validDropships = Array.Empty<int>();

    /// <summary>The Control-region slots that take Colossars; empty means every slot.</summary>
    public short[] controlRegionColossarSlots = Array.Empty<short>();

    public int gameId;

    /// <summary>The trait activated on a pilot at every embark.</summary>
    public int embarkedPilotTrait;

    /// <summary>The trait activated on the Colossar when the unit already on the stack still had an action.</summary>
    public int pilotColossarEmbarkedTrait;

    public sbyte initialDraw;
    public sbyte mulliganDiscard;
    public sbyte mulliganTimer;
    public sbyte discardTimer;
    public sbyte endTurnTimer;
    public sbyte firstTurnDrawFirstPlayer;
    public sbyte firstTurnDrawOtherPlayer;
    public sbyte newTurnDraw;
    public sbyte newTurnCommand;
    public sbyte maxCommandAccum;
    public sbyte initialPlayerHealth;
    public sbyte firstPlayerRegionSize;
    public sbyte otherPlayerRegionSize;
    public sbyte controlRegionSize;
    public sbyte maxCardsInHand;

    /// <summary>Occupants of the Control region may be pushed aside into free slots.</summary>
    public bool controlRegionSlotIndependent;

    /// <summary>Carried in the data; no rule reads it.</summary>
    public bool controlRegionMoveInternal;

    public int winRewardID;
    public int lossRewardID;

    public bool ValidateGameDropship(int dropshipId) => Array.IndexOf(validDropships, dropshipId) >= 0;
}
