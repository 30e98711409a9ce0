namespace CardClient.Rules;

/// <summary>A bundle as server records carry it (a match's and an inventory's bundle data).</summary>
public sealed class BundleRecord
{
    public string? uri;
    public uint crc32;
    public BundleId bundle = BundleId.NumBundles;
}
