using CardClient.Engine.Animation;

namespace CardClient.Fx;

/// <summary>On entering its state, sets the controller's speed to a random value between the two bounds.</summary>
public sealed class FXS_RandomStateSpeed : StateBehaviour
{
    public float SpeedMin = 0.9f;
    public float SpeedMax = 1.1f;

    public override void OnStateEnter(AnimController controller, AnimStateInfo state, int layer) =>
        controller.Speed = controller.World!.Runtime.Random.Range(SpeedMin, SpeedMax);
}
