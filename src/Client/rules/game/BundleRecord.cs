namespace CardClient.Rules;

/// <summary>A content bundle as server records name it.</summary>
public class BundleRecord
{
    public string? uri;
    public uint crc32;
    public BundleId bundle = BundleId.NumBundles;
}
