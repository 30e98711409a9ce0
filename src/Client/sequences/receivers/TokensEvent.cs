using CardClient.Engine;
using CardClient.Events;

namespace CardClient.Sequences;

/// <summary>
/// Receiver on card-piece models: forwards the clips' calls to the piece on this node or its nearest
/// parent that has one. It holds no state.
/// </summary>
public sealed class TokensEvent : Component
{
    public void SetActiveAnimLength(float length) => Piece()?.SetActiveAnimLength(length);

    public void AnimationSequenceStart() => Piece()?.AnimationSequenceStart();

    public void AnimationSequenceEnd() => Piece()?.AnimationSequenceEnd();

    public void RotateToTarget(float time) => Piece()?.RotateToTarget(time);

    public void ResetRotation(float time) => Piece()?.ResetRotation(time);

    public void MoveToTargetPosition(float time) => Piece()?.MoveToTargetPosition(time);

    public void MoveToHomePosition(float time) => Piece()?.MoveToHomePosition(time);

    // Clips may call these; there is nothing for them to do, but a call must find its receiver.
    public void SetNextPhase(int phase)
    {
    }

    public void PlayDeathFX()
    {
    }

    public void Discard()
    {
    }

    private ITokenView? Piece() => Node.GetComponentInParent<ITokenView>();
}
