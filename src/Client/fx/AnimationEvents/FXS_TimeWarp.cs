using CardClient.Engine;
using CardClient.Engine.Animation;

namespace CardClient.Fx;

/// <summary>While its state plays, the controller's speed follows <see cref="timingCurve"/> over <see cref="durration"/> seconds from the entry.</summary>
public sealed class FXS_TimeWarp : StateBehaviour
{
    public Curve? timingCurve;
    public float durration = 1f;
    public bool inState;
    public float StartTime;

    public override void OnStateEnter(AnimController controller, AnimStateInfo state, int layer)
    {
        StartTime = controller.World!.Runtime.Clock.Time;
        inState = true;
    }

    public override void OnStateUpdate(AnimController controller, AnimStateInfo state, int layer)
    {
        if (timingCurve is not null)
            controller.Speed = timingCurve.Evaluate((controller.World!.Runtime.Clock.Time - StartTime) / durration);
    }
}
