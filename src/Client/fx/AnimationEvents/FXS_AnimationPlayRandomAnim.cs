using CardClient.Engine.Animation;

namespace CardClient.Fx;

/// <summary>On entering its state, picks a fidget clip now and then: the float "Random" becomes 1 to <see cref="clipCount"/>, or 0.</summary>
public sealed class FXS_AnimationPlayRandomAnim : StateBehaviour
{
    public int clipCount;
    public float fidgetThreshhold = 0.25f;

    public override void OnStateEnter(AnimController controller, AnimStateInfo state, int layer)
    {
        var random = controller.World!.Runtime.Random;
        var pick = random.Value < fidgetThreshhold ? random.Range(1, clipCount + 1) : 0;
        controller.SetFloat("Random", pick);
    }
}
