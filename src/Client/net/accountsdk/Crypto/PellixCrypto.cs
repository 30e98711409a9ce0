using System.Security.Cryptography;
using System.Text;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// One AES-ECB transformation with PKCS#7 padding over the whole data. The service's wire format fixes
/// ECB; a key of the wrong size, an answer that is not whole blocks or bad padding throw
/// <see cref="CryptographicException"/>.
/// </summary>
public static class PellixCrypto
{
    public static byte[] Encrypt(byte[] key, byte[] data)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptEcb(data, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] key, byte[] data)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptEcb(data, PaddingMode.PKCS7);
    }

    /// <summary>The key text's UTF-8 bytes are the key.</summary>
    public static byte[] Encrypt(string key, byte[] data) => Encrypt(Encoding.UTF8.GetBytes(key), data);
}
