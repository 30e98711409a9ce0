namespace CardClient.Net.AccountSdk;

/// <summary>Enciphers like <see cref="PellixAesCrypto"/>; the answer arrives in plain JSON and is left as it is.</summary>
public sealed class PellixAesCryptoNoDecrypt(byte[] key) : PellixAesCrypto(key)
{
    public override byte[] Decrypt(byte[] data) => data;
}
