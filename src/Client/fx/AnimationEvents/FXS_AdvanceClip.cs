using CardClient.Engine;
using CardClient.Engine.Animation;

namespace CardClient.Fx;

/// <summary>Animation events that move the controllers of other nodes on, by their index in <see cref="objects"/>.</summary>
public sealed class FXS_AdvanceClip : Component
{
    public Node[] objects = Array.Empty<Node>();

    /// <summary>The controllers of <see cref="objects"/>, in the same order (collected at the first frame).</summary>
    [NotSerialized]
    public AnimController?[] animControllers = Array.Empty<AnimController?>();

    protected override void OnBegin()
    {
        animControllers = new AnimController?[objects.Length];
        for (var i = 0; i < objects.Length; i++)
            animControllers[i] = objects[i].Alive() ? objects[i].GetComponent<AnimController>() : null;
    }

    public void AdvanceToNextClip(int index) => Fire(index, "nextClip");

    public void Reset(int index) => Fire(index, "reset");

    private void Fire(int index, string trigger)
    {
        if (index >= 0 && index < animControllers.Length && animControllers[index] is { } controller && controller.Alive())
            controller.SetTrigger(trigger);
    }
}
