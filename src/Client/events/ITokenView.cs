using CardClient.Engine;
using CardClient.Rules;

namespace CardClient.Events;

/// <summary>
/// A card piece on the battle board, as the board events, the sequences and the tile clips' receivers
/// see it. The battle screen's card piece implements it.
/// </summary>
public interface ITokenView
{
    /// <summary>The piece's root node.</summary>
    Node Node { get; }

    /// <summary>An outside tween or a sequence is moving the piece.</summary>
    bool IsAnimated { get; set; }

    /// <summary>The card of the piece's card face; none while the piece shows no card.</summary>
    Card? GetCard();

    /// <summary>The piece counts as animating for that many seconds (a length of 0 or less: the tile state now playing).</summary>
    void SetActiveAnimLength(float length);

    void AnimationSequenceStart();

    void AnimationSequenceEnd();

    void RotateToTarget(float time);

    void ResetRotation(float time);

    void MoveToTargetPosition(float time);

    void MoveToHomePosition(float time);
}
