using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace CardClient.LocalServer.Wire;

/// <summary>
/// The account service's ciphers, as the client's SDK uses them: AES-ECB with PKCS#7 under the common
/// request key, or, for the user information, under a key made from the member number.
/// </summary>
internal static class PellixCipher
{
    public static byte[] Encrypt(byte[] key, byte[] data)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptEcb(data, PaddingMode.PKCS7);
    }

    /// <summary>The deciphered data, or none when it does not decipher under the key.</summary>
    public static byte[]? TryDecrypt(byte[] key, byte[] data)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            return aes.DecryptEcb(data, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    /// <summary>The member number as 19 digits; its last 15 enciphered under its last 16, both as UTF-8 text.</summary>
    public static byte[] SessionKey(long ovsn)
    {
        var digits = ovsn.ToString("D19", CultureInfo.InvariantCulture);
        return Encrypt(Encoding.UTF8.GetBytes(digits[^16..]), Encoding.UTF8.GetBytes(digits[^15..]));
    }
}
