using CardClient.Fx;

namespace CardClient.Board;

/// <summary>
/// What the sequences ask of a player's field (<c>PlayerField</c>, which implements it) when they lay it
/// out again: room for a newcomer, and the arrangement with the number of pieces that move.
/// </summary>
public interface IArrangedField
{
    /// <summary>Empties the slot by pushing its pieces in the direction; false (logged) when there is no room.</summary>
    bool MakeEmpty(int slotIndex, int pushDirection);

    /// <summary>Moves the pieces to their places, leaving the placeholder slot free (-1: none); answers how many tweens it started, each calling back at its end with its piece.</summary>
    int Arrange(int placeholderIndex, bool animate, ProceduralAnimator.AnimationEndDelegate? onTokenArragementComplete);
}

/// <summary>What the sequences ask of a player's hand (<c>PlayerHand</c>, which implements it) when they lay it out again.</summary>
public interface IArrangedHand
{
    /// <summary>Moves the pieces to their places; answers how many tweens it started, each calling back at its end with its piece.</summary>
    int Arrange(bool animate, ProceduralAnimator.AnimationEndDelegate? onAnimationComplete);
}
