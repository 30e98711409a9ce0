using CardClient.Engine;
using CardClient.Events;

namespace CardClient.Sequences;

/// <summary>
/// Receiver on tile, effect and camera nodes: each operation, called by name from a clip, posts an
/// animation record with this node, its own name and the clip's text. It holds no state.
/// </summary>
public sealed class SequenceEvent : Component
{
    public void CombatHit(string? param) => Raise(AnimationEventEvent.CombatHit, param);

    public void CombatDodge(string? param) => Raise(AnimationEventEvent.CombatDodge, param);

    public void Die(string? param) => Raise(AnimationEventEvent.Die, param);

    public void Move(string? param) => Raise(AnimationEventEvent.Move, param);

    private void Raise(string name, string? param) => EventManager.Instance.Post(new AnimationEventEvent(Node, name, param));
}
