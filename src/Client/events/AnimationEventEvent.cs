using CardClient.Engine;

namespace CardClient.Events;

/// <summary>
/// An animation clip reached a marked point. <see cref="Target"/> is the node of the receiver that raised
/// it, which listeners compare with the node of the animation controller they wait on.
/// </summary>
public sealed class AnimationEventEvent(Node? target, string? eventName, string? param) : BaseEvent
{
    public const string ClipComplete = "ClipComplete";
    public const string CombatHit = "CombatHit";
    public const string CombatDodge = "CombatDodge";
    public const string Die = "Die";
    public const string Move = "Move";

    public Node? Target { get; } = target;

    public string EventName { get; } = eventName ?? string.Empty;

    public string Param { get; } = param ?? string.Empty;

    public override Type EventType() => Type.AnimationEvent;
}
