namespace CardClient.Net.AccountSdk;

/// <summary>AES in ECB mode with PKCS#7 padding both ways; the key's length sets the key size.</summary>
public class PellixAesCrypto(byte[] key) : IPellixCrypto
{
    private readonly byte[] _key = key ?? throw new ArgumentNullException(nameof(key));

    public virtual byte[] Encrypt(byte[] data) => PellixCrypto.Encrypt(_key, data);

    public virtual byte[] Decrypt(byte[] data) => PellixCrypto.Decrypt(_key, data);
}
