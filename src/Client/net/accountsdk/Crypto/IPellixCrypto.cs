namespace CardClient.Net.AccountSdk;

/// <summary>The cipher of one request: its body and "ovparams" going out, its answer coming back.</summary>
public interface IPellixCrypto
{
    byte[] Encrypt(byte[] data);

    byte[] Decrypt(byte[] data);
}
