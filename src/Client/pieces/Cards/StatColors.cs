using CardClient.Engine;

namespace CardClient.Pieces;

/// <summary>The colours of a stat number against its normal value.</summary>
public sealed class StatColors
{
    public Color baseColor = new(1f, 1f, 1f, 1f);
    public Color buffedColor = new(0f, 1f, 0f, 1f);
    public Color debuffedColor = new(1f, 0f, 0f, 1f);

    /// <summary>Debuffed below the maximum, buffed above it, else the base colour.</summary>
    public Color GetColor(int current, int max) =>
        current < max ? debuffedColor : current > max ? buffedColor : baseColor;
}
