namespace CardClient.Net.AccountSdk;

/// <summary>No cipher: body, "ovparams" and answer travel as plain JSON.</summary>
public sealed class PellixNoEncryption : IPellixCrypto
{
    public byte[] Encrypt(byte[] data) => data;

    public byte[] Decrypt(byte[] data) => data;
}
