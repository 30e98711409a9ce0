using CardClient.Engine;

namespace CardClient.Events;

/// <summary>A bling entry that carries an event name was played, from one node to another.</summary>
public sealed class BlingEventEvent(string? name, Node? origin, Node? target) : BaseEvent
{
    public string Name { get; } = name ?? string.Empty;

    public Node? Origin { get; } = origin;

    public Node? Target { get; } = target;

    public override Type EventType() => Type.BlingEvent;
}
