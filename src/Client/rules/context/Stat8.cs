namespace CardClient.Rules;

/// <summary>
/// Arithmetic of card statistics (attack, armour, health, command cost, rank, counts): 8-bit signed values
/// whose sums wrap at 8 bits, exactly as the server computes them. C# widens sbyte arithmetic to int, so
/// every sum of statistics goes through here to come back to 8 bits.
/// </summary>
public static class Stat8
{
    /// <summary>The low 8 bits of the value as a signed number: 127 + 1 is -128.</summary>
    public static sbyte Wrap(int value) => unchecked((sbyte)value);

    public static sbyte Add(sbyte value, int delta) => Wrap(value + delta);

    /// <summary>The low 8 bits as an unsigned number (the printed rank of a template).</summary>
    public static byte WrapUnsigned(int value) => unchecked((byte)value);

    /// <summary>The value held within [min, max]; min when the bounds are crossed.</summary>
    public static sbyte Clamp(int value, sbyte min, sbyte max)
    {
        if (value < min || max < min)
            return min;
        return value > max ? max : (sbyte)value;
    }
}
