using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Starts a <see cref="CameraShake"/> when it begins (unless told not to), or when a button or animation event asks.</summary>
public sealed class CameraShakeTrigger : Component
{
    public float m_Intensity = 0.1f;
    public float m_Duration = 1f;
    public bool m_OnCreate = true;

    protected override void OnBegin()
    {
        if (m_OnCreate)
            Shake();
    }

    public void Shake() => CameraShake.Shake(m_Intensity, m_Duration);
}
