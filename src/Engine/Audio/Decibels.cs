namespace CardClient.Engine.Audio;

/// <summary>Mixer levels in decibels: -80 dB is silence, 0 dB leaves a sound as it is, +20 dB is ten times louder.</summary>
public static class Decibels
{
    public const float Silence = -80f;
    public const float Maximum = 20f;

    public static float Clamp(float decibels) => float.IsNaN(decibels) ? Silence : Math.Clamp(decibels, Silence, Maximum);

    /// <summary>The amplitude factor of a level; -80 dB and below give exactly 0.</summary>
    public static float ToGain(float decibels)
    {
        decibels = Clamp(decibels);
        return decibels <= Silence ? 0f : MathF.Pow(10f, decibels / 20f);
    }

    public static float FromGain(float gain) => gain <= 0f ? Silence : Clamp(20f * MathF.Log10(gain));
}
