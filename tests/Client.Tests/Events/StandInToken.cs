using CardClient.Engine;
using CardClient.Events;
using CardClient.Rules;

namespace CardClient.Tests.Events;

/// <summary>A card piece for the bus and receiver tests: it shows a card and notes the hooks the tile clips call.</summary>
public sealed class StandInToken : Component, ITokenView
{
    public Card? Shown { get; set; }

    public bool IsAnimated { get; set; }

    public List<string> Calls { get; } = new();

    public Card? GetCard() => Shown;

    public void SetActiveAnimLength(float length) => Calls.Add($"SetActiveAnimLength {length}");

    public void AnimationSequenceStart() => Calls.Add("AnimationSequenceStart");

    public void AnimationSequenceEnd() => Calls.Add("AnimationSequenceEnd");

    public void RotateToTarget(float time) => Calls.Add($"RotateToTarget {time}");

    public void ResetRotation(float time) => Calls.Add($"ResetRotation {time}");

    public void MoveToTargetPosition(float time) => Calls.Add($"MoveToTargetPosition {time}");

    public void MoveToHomePosition(float time) => Calls.Add($"MoveToHomePosition {time}");
}
