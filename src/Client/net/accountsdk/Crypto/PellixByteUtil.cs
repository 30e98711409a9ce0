namespace CardClient.Net.AccountSdk;

/// <summary>Bytes as hexadecimal text and back.</summary>
public static class PellixByteUtil
{
    /// <summary>Every two hexadecimal digits become one byte, in order; an odd count or another character throws <see cref="FormatException"/>.</summary>
    public static byte[] HexToBytes(string hex) => Convert.FromHexString(hex ?? throw new ArgumentNullException(nameof(hex)));

    /// <summary>Two lower-case hexadecimal digits per byte, without separators.</summary>
    public static string BytesToHex(byte[] bytes) => Convert.ToHexStringLower(bytes ?? throw new ArgumentNullException(nameof(bytes)));
}
