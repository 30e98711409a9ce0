namespace CardClient.Events;

/// <summary>A phase of a combat between two pieces; a hit carries the attack total.</summary>
public sealed class CombatEvent(CombatEvent.Phase phase, ITokenView? attacker, ITokenView? target, int damage = 0) : BaseEvent
{
    public enum Phase
    {
        Start = 0,
        Hit = 1,
        End = 2,
    }

    public Phase CombatPhase { get; } = phase;

    public ITokenView? Attacker { get; } = attacker;

    public ITokenView? Target { get; } = target;

    public int Damage { get; } = damage;

    public override Type EventType() => Type.Combat;
}
