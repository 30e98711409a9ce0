using CardClient.Engine.Content;

namespace CardClient.Fx;

/// <summary>One way a sound group can sound: a clip with its own volume and pitch.</summary>
public sealed class SoundVariation
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
}
