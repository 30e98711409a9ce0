using CardClient.Engine.Animation;

namespace CardClient.Fx;

/// <summary>Starts a <see cref="CameraShake"/> when its state is entered.</summary>
public sealed class CameraShakeOnState : StateBehaviour
{
    public float m_Intensity = 0.1f;
    public float m_Duration = 1f;

    public override void OnStateEnter(AnimController controller, AnimStateInfo state, int layer) =>
        CameraShake.Shake(m_Intensity, m_Duration);
}
