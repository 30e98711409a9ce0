using CardClient.Rules;

namespace CardClient.Net;

/// <summary>
/// The inventory reply: the items in inventory order (a position whose item was refused holds none), the
/// asset bundles they name and whether the last item of the inventory is among them.
/// </summary>
public sealed class InventoryList
{
    public List<BundleData>? bundleData;
    public List<Item?>? items;
    public bool includesLast;

    /// <summary>One asset bundle of the reply: its address and checksum.</summary>
    public sealed class BundleData
    {
        public string? uri;
        public uint crc32;
    }
}
